using Plateful.Game.Scenes.Art;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>
/// Gives the window the game's icon (taskbar, window list, title bar) at the sizes desktops pick from. It is
/// painted on a worker once the first frame is out, so it costs the start-up nothing, and handed to the window on
/// the frame thread when ready.
/// </summary>
internal sealed class WindowIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128 };

    Task<IReadOnlyList<Plateful.Engine.Texture>>? painting;
    bool done;

    public void Start() => painting ??= Task.Run(() => AppIcon.At(Sizes));

    /// <summary>Called every frame; sets the icon on the first frame after it is painted.</summary>
    public unsafe void Apply(Plateful.Engine.GameLog log)
    {
        if (done || painting is not { IsCompleted: true } task) return;
        done = true;
        if (!task.IsCompletedSuccessfully)
        {
            log.Write($"Window icon could not be painted ({task.Exception?.GetBaseException().Message})");
            return;
        }
        var icons = task.Result;
        var pinned = icons.Select(t => System.Runtime.InteropServices.GCHandle.Alloc(t.PixelBuffer, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (int i = 0; i < icons.Count; i++)
                images[i] = new Image
                {
                    Data = (void*)pinned[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in pinned) h.Free();
        }
    }
}
