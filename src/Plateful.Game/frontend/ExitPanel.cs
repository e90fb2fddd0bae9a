using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// The quit question. The first panel created survives scene loads; copies in later scenes remove themselves. Its
/// object's first child is the panel on screen. The back key asks it on the main menu only: everywhere else Escape
/// closes what is on top or goes back one screen, and the question, up, is closed by Escape as by Stay.
/// </summary>
public class ExitPanel : Script
{
    public static ExitPanel? Instance { get => Kept.Value; set => Kept.Value = value; }
    static InstanceOf<ExitPanel> Kept => World.Current.Session<InstanceOf<ExitPanel>>();

    /// <summary>The question's words: Quit closes the whole game.</summary>
    public const string Question = "Quit Plateful?", Hint = "Your progress is saved.";

    /// <summary>The scenes that hold the main menu, where the back key asks the question.</summary>
    public static readonly string[] MainMenus = { "menu", "MainScene" };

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
        if (Object.ChildCount > 0 && Object.GetChild(0).GetComponent<DialogMark>() is { } mark)
        {
            // Dismissed, the panel stays active out of view: it is up only where it can be seen.
            var panel = Object.GetChild(0);
            mark.UpWhen = () => panel.LocalPosition != Away;
            mark.OnEscape = No;
        }
    }

    protected override void Update()
    {
        if (Array.IndexOf(MainMenus, Scene.ActiveName) >= 0 && BackKey.Take()) Ask();
    }

    /// <summary>Shows the question in the middle of the view.</summary>
    public void Ask() => Show(System.Numerics.Vector3.Zero);

    public void No() => Show(Away);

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
    }
}
