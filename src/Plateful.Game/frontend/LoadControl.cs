using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>The start-up scene's script: leaves for the menu after a pause.</summary>
public class LoadControl : Script
{
    public LoadSceneControl? loadCtrl;
    /// <summary>Seconds of game time before the menu loads.</summary>
    public float delay;

    protected override void Start() => Invoke(nameof(loadHome), delay);

    public void loadHome() => Scene.Load("menu");
}
