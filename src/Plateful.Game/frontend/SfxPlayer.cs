using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Plays one of its clips on the object's sound player; on-screen controls call it with the clip's index.</summary>
public class SfxPlayer : Script
{
    public List<SoundClip> Sfx = new();

    public void playSfx(int index)
    {
        if (index < 0 || index >= Sfx.Count)
        {
            Log.Write($"Sound player on '{Object.Name}': no clip {index.ToString(CultureInfo.InvariantCulture)} among {Sfx.Count.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        ScreenInput.PlaySfx(Object, Sfx[index]);
    }
}
