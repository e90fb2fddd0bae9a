using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Frontend;
using Plateful.Game.State;

namespace Plateful.Game.Level;

public enum Page { PLAY = 0, PAUSE = 1 }

/// <summary>Pauses and resumes the level (time and sound), and handles the pause and end-of-level buttons,
/// which are 3-D objects recognised by name when a touch is released over them.</summary>
public class PauseManager : Script
{
    public float savedTimeScale = 1f;
    public SceneObject? pausePlane;
    public Page currentPage = Page.PLAY;
    bool focusChecked;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        pausePlane?.SetActive(false);
    }

    protected override void Update()
    {
        PauseWhenAway();
        touchManager();
        if (Input.GetKeyDown(Key.P)) Toggle(askForAd: false);
        if (Input.GetKeyDown(Key.R)) Leave(Scene.ActiveName);
        if (BackKey.Take()) Back();
    }

    /// <summary>The back key in a level: it closes the pause panel, or brings it up over a running level (the
    /// way out is on it); once the level is over it goes back to where the level was chosen.</summary>
    void Back()
    {
        if (currentPage == Page.PAUSE) UnPauseGame();
        else if (!MainGameController.gameIsFinished) PauseGame();
        else if ((LevelOrigin.NextScene() ?? LevelOrigin.MenuScene()) is { } back) Leave(back);
    }

    /// <summary>Loads a scene and resumes a paused level: time scale and volume outlive the scene, and the next
    /// one must not start frozen or silent. A refused load leaves the pause as it was.</summary>
    void Leave(string scene)
    {
        if (!Scene.Load(scene)) return;
        if (currentPage == Page.PAUSE) UnPauseGame();
    }

    /// <summary>A level must not run on while the player is away: losing the window's focus pauses it as the
    /// pause button does (without an ad), and a level that opens in a window without focus opens paused.
    /// Only the player resumes it. Runs first, so a restart or exit in the same frame still resumes.</summary>
    void PauseWhenAway()
    {
        bool away = Input.FocusLost || (!focusChecked && !Input.HasFocus);
        focusChecked = true;
        // The player may have the level play on behind other windows (a setting).
        if (away && PlayerOptions.IsOn(Keys.PauseOnFocusLoss) && currentPage == Page.PLAY && !MainGameController.gameIsFinished) PauseGame();
    }

    void Toggle(bool askForAd)
    {
        switch (currentPage)
        {
            case Page.PLAY:
                PauseGame();
                if (askForAd) GoogleAdMobController.Instance?.ShowInterstitialAd(AdMoment.Pause);
                break;
            case Page.PAUSE:
                UnPauseGame();
                break;
            default:
                currentPage = Page.PLAY;
                break;
        }
    }

    /// <summary>Pauses the running level for something that covers it (a dialog, the key help): the level paused,
    /// or null when none was running (none here, already paused, or over).</summary>
    public static PauseManager? PauseUnder(World world)
    {
        var level = world.FindComponent<PauseManager>();
        if (level == null || level.currentPage != Page.PLAY || MainGameController.gameIsFinished) return null;
        level.PauseGame();
        return level;
    }

    /// <summary>Ends a pause that <see cref="PauseUnder"/> made, unless somebody has ended it since or the level
    /// is gone.</summary>
    public static void ResumeFrom(PauseManager? level)
    {
        if (level is { Object.IsRemoved: false, currentPage: Page.PAUSE }) level.UnPauseGame();
    }

    public void PauseGame()
    {
        Log.Write("Game in Paused...");
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        pausePlane?.SetActive(true);
        currentPage = Page.PAUSE;
    }

    public void UnPauseGame()
    {
        Log.Write("Unpause");
        Time.TimeScale = savedTimeScale;
        AudioListener.Volume = 1f;
        pausePlane?.SetActive(false);
        currentPage = Page.PLAY;
    }

    // The button under the press that the pointer is making, if any.
    SceneObject? pressedOn;

    public void touchManager()
    {
        // A button counts a release only from a press that began on it: an ingredient dragged and let go over the
        // pause button, or over an end panel that came up mid-drag, is not a press of that button.
        if (Input.GetMouseButtonDown(0))
            pressedOn = Physics.RaycastFromScreen(Input.PointerPosition, out var down, out _) ? down.Object : null;
        if (!Input.GetMouseButtonUp(0)) return;
        var began = pressedOn;
        pressedOn = null;
        if (!Physics.RaycastFromScreen(Input.PointerPosition, out var hit, out _) || hit.Object != began) return;
        switch (hit.Object.Name)
        {
            case "PauseBtn":
                if (!MainGameController.gameIsFinished) Toggle(askForAd: true);
                break;
            case "Btn-Resume":
                Toggle(askForAd: false);
                break;
            case "Btn-Settings":
                // Over the paused level, which stays paused under it.
                SettingsScreen.Open(Object.World!);
                break;
            case "Btn-Restart":
                UnPauseGame();
                Scene.Load(Scene.ActiveName);
                break;
            case "Btn-Menu":
                UnPauseGame();
                Scene.Load(LevelOrigin.MenuScene());
                break;
            case "End-Restart":
                Leave(Scene.ActiveName);
                break;
            case "End-Menu":
                Leave(LevelOrigin.MenuScene());
                break;
            case "End-Next":
                if (LevelOrigin.NextScene() is { } next) Leave(next);
                break;
        }
    }
}
