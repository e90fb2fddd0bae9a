using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>
/// The budget of promotion pictures. A picture is kept at the size it is shown at (its place's size, with room for
/// a window half again as large as the reference one), in memory and in the store, whatever size it was sent at;
/// the stored copies together keep under <see cref="StoreBudget"/> characters, the oldest dropped first. A copy is
/// stored with the store link of the game it shows, so a tap on it opens that game.
/// </summary>
public static class PromoPictures
{
    public const float ShownScale = 1.5f;
    /// <summary>Characters of Base64 text over all stored pictures (about 3 MB of JPEG).</summary>
    public const int StoreBudget = 4_000_000;

    /// <summary>Every stored picture with its flag, as written by the promotion pictures and the big ad loader.</summary>
    public static readonly IReadOnlyList<(string Picture, string Flag)> Stored = new[]
    {
        (Keys.LoadedImage, Keys.First), (Keys.BigLoadedImage5, Keys.First5), (Keys.BigLoadedImageZ, Keys.First2Z),
        (Keys.BigLoadedImageZ2, Keys.First2Z2), (Keys.BigLoadedImageZ3, Keys.First2Z3), (Keys.BigLoadedImage, Keys.First2),
    };

    /// <summary>The box a picture shown on that image is kept within, in pixels (0 x 0: no place, no limit).</summary>
    public static (int Width, int Height) Box(UIImage? shownOn) => shownOn == null ? (0, 0) : Box(shownOn.Size);

    public static (int Width, int Height) Box(System.Numerics.Vector2 size) =>
        ((int)MathF.Ceiling(MathF.Max(1, size.X) * ShownScale), (int)MathF.Ceiling(MathF.Max(1, size.Y) * ShownScale));

    /// <summary>A fetched picture for the store: the picture, its flag set to 1 and the link of its game, in one
    /// transaction; <paramref name="alsoWrite"/> joins it. The same picture and link already stored are not written
    /// again. Older pictures go (emptied, their flags 0) while all of them together are over the budget; a picture
    /// over the budget on its own is not stored.</summary>
    public static void Store(string pictureKey, string flagKey, string base64, string link, Action? alsoWrite = null)
    {
        var world = World.Current;
        var store = world.Store;
        if (base64.Length > StoreBudget)
        {
            world.Log.Write($"Promotion picture \"{pictureKey}\" is {base64.Length} characters stored, over the {StoreBudget} kept for all of them; not stored");
            alsoWrite?.Invoke();
            return;
        }
        bool same = store.HoldsText(pictureKey) && store.GetInt(flagKey) == 1 && store.GetString(pictureKey) == base64 &&
                    store.HoldsText(Keys.PictureLink(pictureKey)) && store.GetString(Keys.PictureLink(pictureKey)) == link;
        store.WriteTogether(() =>
        {
            if (!same)
            {
                store.SetString(pictureKey, base64);
                store.SetInt(flagKey, 1);
                store.SetString(Keys.PictureLink(pictureKey), link);
                var order = Order(store).Where(k => k != pictureKey).Append(pictureKey).ToList();
                long total = order.Sum(k => (long)Length(store, k));
                while (total > StoreBudget && order.Count > 1)
                {
                    var old = order[0];
                    order.RemoveAt(0);
                    total -= Length(store, old);
                    Drop(store, old);
                    world.Log.Write($"Promotion picture \"{old}\" dropped from the store: the stored pictures keep under {StoreBudget} characters");
                }
                store.SetString(Keys.PromoPictureOrder, string.Join(",", order));
            }
            alsoWrite?.Invoke();
        });
    }

    /// <summary>The link stored with the picture, or null when the picture was stored without one (an older store).</summary>
    public static string? LinkOf(string pictureKey)
    {
        var store = World.Current.Store;
        var key = Keys.PictureLink(pictureKey);
        return store.HoldsText(key) ? store.GetString(key) : null;
    }

    /// <summary>Whether a stored copy of this length may be decoded: one over the budget (left by an older version)
    /// is dropped instead, with a line, so a start never decodes a picture of tens of megabytes.</summary>
    public static bool Usable(string pictureKey)
    {
        var store = World.Current.Store;
        int length = Length(store, pictureKey);
        if (length <= StoreBudget) return true;
        World.Current.Log.Write($"Stored picture \"{pictureKey}\" is {length} characters, over the {StoreBudget} kept for all pictures; dropped");
        store.WriteTogether(() => Drop(store, pictureKey));
        return false;
    }

    static int Length(SettingsFile store, string key) => store.HoldsText(key) ? store.GetString(key).Length : 0;

    static void Drop(SettingsFile store, string pictureKey)
    {
        store.SetString(pictureKey, "");
        foreach (var (picture, flag) in Stored)
            if (picture == pictureKey) store.SetInt(flag, 0);
    }

    /// <summary>Stored pictures, oldest first: the order written, then any stored before the order was kept.</summary>
    static List<string> Order(SettingsFile store)
    {
        var written = store.HoldsText(Keys.PromoPictureOrder)
            ? store.GetString(Keys.PromoPictureOrder).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList()
            : new List<string>();
        var known = Stored.Select(s => s.Picture).ToList();
        written.RemoveAll(k => !known.Contains(k));
        foreach (var k in known)
            if (!written.Contains(k) && Length(store, k) > 0) written.Insert(0, k);
        return written;
    }
}
