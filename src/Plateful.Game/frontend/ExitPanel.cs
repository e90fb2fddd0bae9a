using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Frontend;

/// <summary>
/// The quit question that the back key (Escape) brings up in every scene. The first panel created survives scene
/// loads; copies in later scenes remove themselves. Its object's first child is the panel on screen. Over a
/// running level it pauses the level until it is answered.
/// </summary>
public class ExitPanel : Script
{
    public static ExitPanel? Instance;

    /// <summary>Where <see cref="No"/> puts the panel: far outside the view.</summary>
    public static readonly System.Numerics.Vector3 Away = new(1700, 0, 0);

    protected override void Awake()
    {
        if (Instance != null && Instance != this && SceneObject.Alive(Instance.Object) && Instance.Object.World == Object.World)
        {
            Remove(Object);
            return;
        }
        World.Current.KeepAcrossLoads(Object);
        Instance = this;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Show(System.Numerics.Vector3.Zero);
    }

    public void No() => Show(Away);

    // The level the panel paused, so that closing it resumes that pause and no other.
    PauseManager? pausedLevel;

    public void ExitApplication()
    {
        Log.Write("Exit: closing the game");
        var quit = World.Current.Services.Quit;
        if (quit == null) Log.Write("Exit: this platform gives no way to quit");
        else quit();
    }

    void Show(System.Numerics.Vector3 at)
    {
        if (Object.ChildCount == 0) return;
        var panel = Object.GetChild(0);
        panel.SetActive(true);
        panel.LocalPosition = at;
        if (at == Away) ResumeLevel();
        else PauseLevel();
    }

    /// <summary>The question covers the kitchen: a running level waits while the player answers it.</summary>
    void PauseLevel() => pausedLevel = PauseManager.PauseUnder(World.Current) ?? pausedLevel;

    /// <summary>Resumes only a pause the panel made and nobody has ended since.</summary>
    void ResumeLevel()
    {
        PauseManager.ResumeFrom(pausedLevel);
        pausedLevel = null;
    }
}
