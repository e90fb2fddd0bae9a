using Plateful.Engine;

namespace Plateful.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        Scenes.StartupScene.Register(scenes);
        Scenes.KitchenScenes.Register(scenes);
    }
}
