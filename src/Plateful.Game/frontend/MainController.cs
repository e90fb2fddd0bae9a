using Plateful.Engine;
using Plateful.Game.Build;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>The main menu: play, the music switch, and the rating and privacy links. Its operations are bound to
/// the menu's buttons; it has no per-frame work.</summary>
public class MainController : Script
{
    public static MainController? instance { get => Kept.Value; set => Kept.Value = value; }
    public static MainController? Instance => instance;
    static InstanceOf<MainController> Kept => World.Current.Session<InstanceOf<MainController>>();

    public SceneObject? playPart;
    public SceneObject? playBtnPos;
    public SceneObject? PlayButton;
    public SceneObject? RateUsPos;
    public bool isSound;
    public Texture? SoundOn;
    public Texture? SoundOff;
    public SoundPlayer? bgSound;

    protected override void Start() => instance = this;

    public void ToSelection()
    {
        SettingsStore.SetInt(Keys.ComeFrmMain, 0);
        Scene.Load("selection1");
    }

    /// <summary>The game's own page in the store: the details address with the package as its id.</summary>
    public void RateUs()
    {
        var b = BuildSettings.Current;
        Links.Open(Links.WithQuery(b.StoreDetailsUrl, "id", b.PackageId));
    }

    public void PrivactPolicy() => Links.Open(BuildSettings.Current.PrivacyPolicyUrl);

    public void SoundSwitch()
    {
        var image = EventSystem.CurrentSelected?.GetComponent<UIImage>();
        if (isSound)
        {
            if (image != null) image.Sprite = SoundOn;
            bgSound?.Play();
        }
        else
        {
            if (image != null) image.Sprite = SoundOff;
            bgSound?.Stop();
        }
        isSound = !isSound;
    }

    /// <summary>Has no effect: the main menu shows no button for it.</summary>
    public void MoreGame() { }
}
