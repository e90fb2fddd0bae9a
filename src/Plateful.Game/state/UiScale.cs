using Plateful.Engine;

namespace Plateful.Game.State;

/// <summary>The player's size for screen controls and their texts, kept as a whole percent under "UiScale".</summary>
public static class UiScale
{
    public static readonly int[] Percents = { 100, 125, 150 };
    public const int Default = 100;

    /// <summary>The stored choice. Anything else is logged, stored back as the default and read as it.</summary>
    public static int Read(World world)
    {
        var store = world.Store;
        if (!store.HasKey(Keys.UiScale)) return Default;
        int value = store.GetInt(Keys.UiScale, int.MinValue);
        if (Array.IndexOf(Percents, value) >= 0) return value;
        world.Log.Write(value == int.MinValue
            ? $"Settings: \"{Keys.UiScale}\" does not hold a number; using {Default} %"
            : $"Settings: \"{Keys.UiScale}\" holds {value}, not one of {string.Join(", ", Percents)}; using {Default} %");
        store.SetInt(Keys.UiScale, Default);
        return Default;
    }

    /// <summary>Gives the engine the stored choice.</summary>
    public static void Apply(World world) => world.Ui.Scale = Read(world) / 100f;

    /// <summary>Stores and applies one of <see cref="Percents"/>; any other value is refused with a log line.</summary>
    public static bool Set(World world, int percent)
    {
        if (Array.IndexOf(Percents, percent) < 0)
        {
            world.Log.Write($"UI scale {percent} % is not one of {string.Join(", ", Percents)}; keeping {Read(world)} %");
            return false;
        }
        world.Store.SetInt(Keys.UiScale, percent);
        world.Ui.Scale = percent / 100f;
        return true;
    }

    /// <summary>The next size after the stored one (150 % goes back to 100 %), stored and applied.</summary>
    public static int Next(World world)
    {
        int next = Percents[(Array.IndexOf(Percents, Read(world)) + 1) % Percents.Length];
        Set(world, next);
        return next;
    }
}
