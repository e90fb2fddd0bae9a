using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>Decoding a cached picture happens off the main thread, kept at the size its place shows it at (a copy
/// stored larger by an older version is decoded once and scaled; one past the store's budget is dropped unread);
/// it is shown when it arrives, normally the next frame.</summary>
static class StoredPicture
{
    public static void Show(Script owner, string key, UIImage? place, Action<Texture> show)
    {
        var world = owner.Object.World!;
        if (!PromoPictures.Usable(key)) return;
        var (w, h) = PromoPictures.Box(place);
        Pictures.DecodeStoredAsync(SettingsStore.GetString(key), key, world.MainThread, (t, why) =>
        {
            if (owner.Object.IsRemoved) return;
            if (t == null) { world.Log.Write($"Stored picture \"{key}\" cannot be shown: {why}"); return; }
            show(t);
        }, w, h);
    }
}
