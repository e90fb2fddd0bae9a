using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Scenes;

/// <summary>The end panel's buttons stand centred on its board: three after a win, the two left (Next hidden) after a loss.</summary>
public sealed class EndButtonsLook : Script
{
    public SceneObject? restart, menu, next;
    Vector3 restartAt, menuAt, nextAt;

    protected override void Start()
    {
        // Where the scene put them, once the panel first shows.
        restartAt = restart?.Position ?? default;
        menuAt = menu?.Position ?? default;
        nextAt = next?.Position ?? default;
    }

    protected override void LateUpdate()
    {
        if (restart == null || menu == null || next == null) return;
        bool three = next.ActiveSelf;
        restart.Position = three ? restartAt : Vector3.Lerp(restartAt, menuAt, 0.5f);
        menu.Position = three ? menuAt : Vector3.Lerp(menuAt, nextAt, 0.5f);
    }
}
