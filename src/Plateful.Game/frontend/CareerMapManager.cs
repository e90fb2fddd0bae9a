using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>
/// The career map: pages of level items on one wide holder that slides sideways. Arrows page, the back object
/// returns to "Menu-vx", and a level item writes its career set-up and starts "Game-vx". No level is locked;
/// the map opens on the page of the player's career progress.
/// </summary>
public class CareerMapManager : Script
{
    public const string LevelItemTag = "levelSelectionItem";

    public int currentHolderIndex = 1;
    public int totalButtonHolders = 3;
    public SceneObject? masterHolder;
    public float masterHolderX;
    public SceneObject? arrowPrev;
    public SceneObject? arrowNext;
    public float transitionAmount = 20f;
    public static int userLevelAdvance { get => ClassWide.userLevelAdvance; set => ClassWide.userLevelAdvance = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public int userLevelAdvance; }
    public int totalLevels;
    public List<SceneObject> levels = new();
    public SoundClip? menuTap;
    public bool canTap;
    public float buttonAnimationSpeed = 9f;
    public RaycastHit hitInfo;
    public Ray ray;

    protected override void Awake()
    {
        canTap = true;
        userLevelAdvance = SettingsStore.HasKey(Keys.UserLevelAdvance) ? Stored.Int(Keys.UserLevelAdvance) : 0;
    }

    protected override void Start()
    {
        ScreenSleep.NeverSleep();
        // The opening slide holds input as the arrows' slides do: an arrow taken mid-slide would start a second
        // slide from the old place, leaving the page counter one page off the page shown.
        if (userLevelAdvance is >= 8 and <= 15)
        {
            currentHolderIndex += 1;
            canTap = false;
            StartRoutine(startHolderTransition(1, 10, transitionAmount));
        }
        if (userLevelAdvance is >= 16 and <= 23)
        {
            currentHolderIndex += 2;
            canTap = false;
            StartRoutine(startHolderTransition(1, 10, 2 * transitionAmount));
        }
    }

    protected override void Update()
    {
        if (canTap) StartRoutine(tapManager());
    }

    public IEnumerator tapManager()
    {
        var touched = ScreenInput.Tapped(ref hitInfo, ref ray);
        if (touched == null) yield break;
        Log.Write(touched.Name);
        if (touched.CompareTag(LevelItemTag))
        {
            canTap = false;
            playSfx(menuTap);
            StartRoutine(animateButton(touched));
            var setup = touched.GetComponent<CareerLevelSetup>();
            if (setup == null)
            {
                Log.Write($"Career map: level item \"{touched.Name}\" carries no level set-up; nothing started");
                canTap = true;
                yield break;
            }
            setup.WriteSetup();
            // The stations follow the stored kitchen, and the map's levels are burger levels.
            SettingsStore.SetInt(Keys.FoodType, Kitchens.Burger);
            LevelOrigin.Record(LevelOrigin.CareerMap);
            yield return new WaitSeconds(0.25f);
            Scene.Load("Game-vx");
        }
        else if (touched.Name == "ArrowNext")
        {
            if (currentHolderIndex >= totalButtonHolders) yield break;
            Page(touched, +1);
        }
        else if (touched.Name == "ArrowPrev")
        {
            if (currentHolderIndex < 2) yield break;
            Page(touched, -1);
        }
        else if (touched.Name == "BackButton")
        {
            playSfx(menuTap);
            StartRoutine(animateButton(touched));
            yield return new WaitSeconds(1f);
            Scene.Load("Menu-vx");
        }
    }

    void Page(SceneObject arrow, int dir)
    {
        playSfx(menuTap);
        StartRoutine(animateButton(arrow));
        // Blocks taps until the slide ends; a second slide begun midway would start from the old
        // masterHolderX.
        canTap = false;
        currentHolderIndex += dir;
        StartRoutine(startHolderTransition(dir, 2.5f, transitionAmount));
    }

    public IEnumerator startHolderTransition(float dir, float speed, float amount)
    {
        float t = 0;
        // Going forward moves the holder left: from 0 with amount 20 and dir 1 the target is -20,
        // and dir -1 from there returns to 0.
        float target = masterHolderX - amount * dir;
        while (t < 1)
        {
            // Speed is the inverse of the duration in seconds: 2.5 takes about 0.4 s, 10 about 0.1
            // s.
            t += Time.DeltaTime * speed;
            if (masterHolder != null)
            {
                var p = masterHolder.Position;
                masterHolder.Position = p with { X = MathUtil.SmoothStep(masterHolderX, target, t) };
            }
            yield return null;
        }
        // Set only after the loop, since every step interpolates from the old value.
        masterHolderX = target;
        canTap = true;
    }

    public IEnumerator animateButton(SceneObject _btn) => ScreenInput.PressAnimation(_btn, buttonAnimationSpeed, null);

    public void playSfx(SoundClip? _sfx) => ScreenInput.PlaySfx(Object, _sfx);
}
