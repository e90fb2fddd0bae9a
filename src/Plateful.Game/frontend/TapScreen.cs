using System.Collections;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// The loop the 3D money screens (menu, shop, coin packs) share: every frame while <see cref="canTap"/> is true a
/// <see cref="tapManager"/> run starts; the press animation clears <see cref="canTap"/> while it runs.
/// </summary>
public abstract class TapScreen : Script
{
    public float buttonAnimationSpeed = 9f;
    public bool canTap = true;
    public SoundClip? tapSfx;
    public SceneObject? playerMoney;
    public RaycastHit hitInfo;
    public Ray ray;

    protected override void Update()
    {
        if (canTap) StartRoutine(tapManager());
    }

    /// <summary>Handles one released touch on the screen's buttons.</summary>
    public abstract IEnumerator tapManager();

    public IEnumerator animateButton(SceneObject _btn) => ScreenInput.PressAnimation(_btn, buttonAnimationSpeed, on => canTap = on);

    public void playSfx(SoundClip? _clip) => ScreenInput.PlaySfx(Object, _clip);

    /// <summary>The screen's back button: a click, the press, and the menu a second later.</summary>
    protected IEnumerator BackToMenu(SceneObject button)
    {
        playSfx(tapSfx);
        StartRoutine(animateButton(button));
        yield return new WaitSeconds(1f);
        Scene.Load("Menu-vx");
    }
}
