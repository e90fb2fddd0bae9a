using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Goes back to <see cref="backTo"/> when the object named "BackButton" is pressed, or when the back key
/// (Escape) goes down with no dialog up. Unlike the other screens it reacts when the finger goes down.</summary>
public class BackButton : Script
{
    public string backTo = "";
    public SoundClip? menuClickSfx;
    public RaycastHit hitInfo;
    public Ray ray;

    protected override void Update()
    {
        StartRoutine(tapManager());
        if (BackKey.Take()) Scene.Load(backTo);
    }

    public IEnumerator tapManager()
    {
        if (!ScreenInput.Pressed(out var point)) yield break;
        var touched = ScreenInput.Touched(point, ref hitInfo, ref ray);
        if (touched == null || touched.Name != "BackButton") yield break;
        playSFX(menuClickSfx);
        makeButtonBigger(touched);
        yield return new WaitSeconds(0.15f);
        Scene.Load(backTo);
    }

    public void playSFX(SoundClip? _sfx) => ScreenInput.PlaySfx(Object, _sfx);

    public static void makeButtonBigger(SceneObject _objectHit)
    {
        var s = _objectHit.LocalScale;
        _objectHit.LocalScale = new Vector3(s.X + 0.25f, s.Y, s.Z + 0.25f * (s.Z >= 0 ? 1 : -1));
    }
}
