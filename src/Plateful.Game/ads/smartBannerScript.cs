/*
 * Two panel scripts put a promotion picture from the settings store onto a UI image. Each Start
 * records its script as the session's current instance, checks that the picture's key exists and
 * its flag is 1, then hands over to StoredPicture.Show. Decoding finishes later, so the image
 * changes in the callback, not by the time Start returns.
 */
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>Shows a cached promotion picture on a panel when the panel starts; the panel's name picks the picture.</summary>
public class smartBannerScript : Script
{
    public static smartBannerScript? instance { get => Kept.Value; set => Kept.Value = value; }
    static InstanceOf<smartBannerScript> Kept => World.Current.Session<InstanceOf<smartBannerScript>>();
    public Texture? newPhoto;
    public UIImage? tempImage;

    protected override void Start()
    {
        instance = this;
        // Picture and flag are picked as a pair; any name not listed, compared case-sensitively,
        // falls back to LoadedImage with First.
        var (picture, flag) = Object.Name switch
        {
            "AdPanelPBBig" => (Keys.BigLoadedImage5, Keys.First5),
            "AdPanelpBigExit" => (Keys.BigLoadedImageZ, Keys.First2Z),
            "AdPanelpBigExit2" => (Keys.BigLoadedImageZ2, Keys.First2Z2),
            "AdPanelpBigExit3" => (Keys.BigLoadedImageZ3, Keys.First2Z3),
            _ => (Keys.LoadedImage, Keys.First),
        };
        // With the key missing or the flag other than 1, the panel stays as the scene set it up.
        if (!SettingsStore.HasKey(picture) || SettingsStore.GetInt(flag) != 1) return;
        bool big = Object.Name == "AdPanelPBBig";
        StoredPicture.Show(this, picture, tempImage, t =>
        {
            newPhoto = t;
            // The texture stays in newPhoto even when there is no image to show it on.
            if (tempImage == null) return;
            tempImage.Sprite = t;
            tempImage.Tint = Color.White;
            var parent = tempImage.Object.Parent;
            if (big && parent?.GetComponent<UIImage>() is { } parentImage) parentImage.Tint = Color.White;
            tempImage.Object.SetActive(true);
            tempImage.Enabled = true;
            // Only "AdPanelPBBig" goes on to accept touches and switch on its parent's second
            // child.
            if (!big) return;
            tempImage.ReactsToTouches = true;
            if (parent != null && parent.ChildCount > 1) parent.GetChild(1).SetActive(true);
        });
    }
}

/// <summary>Shows the cached first exit-ad picture on its panel when the panel starts.</summary>
public class bigBannerScript : Script
{
    public static bigBannerScript? instance { get => Kept.Value; set => Kept.Value = value; }
    static InstanceOf<bigBannerScript> Kept => World.Current.Session<InstanceOf<bigBannerScript>>();
    public Texture? newPhoto;
    public UIImage? tempImage;

    protected override void Start()
    {
        instance = this;
        // The same pair "AdPanelpBigExit" selects above, here regardless of the object's name.
        if (!SettingsStore.HasKey(Keys.BigLoadedImageZ) || SettingsStore.GetInt(Keys.First2Z) != 1) return;
        StoredPicture.Show(this, Keys.BigLoadedImageZ, tempImage, t =>
        {
            newPhoto = t;
            if (tempImage == null) return;
            tempImage.Sprite = t;
            tempImage.Tint = Color.White;
            // The parent is tinted only if it carries a UIImage of its own.
            if (tempImage.Object.Parent?.GetComponent<UIImage>() is { } parentImage) parentImage.Tint = Color.White;
            tempImage.Object.SetActive(true);
            tempImage.Enabled = true;
        });
    }
}
