using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// The pointer rules the menu screens share: which frame counts as a tap and where, what it touched,
/// the press animation of 3D buttons and the click sound.
/// </summary>
public static class ScreenInput
{
    /// <summary>The release test: a first touch that has just ended, or else the primary button released in this frame.</summary>
    public static bool Released(out Vector3 point)
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended) point = new Vector3(Input.GetTouch(0).Position, 0);
        else if (Input.GetMouseButtonUp(0)) point = new Vector3(Input.PointerPosition, 0);
        else { point = default; return false; }
        return true;
    }

    /// <summary>The press test: a first touch that has just begun, or else the primary button went down in this frame.</summary>
    public static bool Pressed(out Vector3 point)
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) point = new Vector3(Input.GetTouch(0).Position, 0);
        else if (Input.GetMouseButtonDown(0)) point = new Vector3(Input.PointerPosition, 0);
        else { point = default; return false; }
        return true;
    }

    /// <summary>True when a screen control takes touches at the point, or the pointer's press is a control's: a
    /// press or release there is that control's (the exit panel's buttons, say), not the 3D screen's behind it,
    /// also when the control has just closed its panel.</summary>
    public static bool OverControl(Vector3 point)
    {
        var ui = World.Current.Ui;
        return ui.PointerOnControl || ui.HitTest(new Vector2(point.X, point.Y)) != null;
    }

    /// <summary>The ray from the main camera through the point; null when the scene has no main camera.</summary>
    public static Ray? RayThrough(Vector3 point) => Camera.Main?.ScreenPointToRay(new Vector2(point.X, point.Y));

    /// <summary>The touched object: the first collider hit by a ray of unlimited length through the point.
    /// Nothing is touched through a screen control.</summary>
    public static SceneObject? Touched(Vector3 point, ref RaycastHit hitInfo, ref Ray ray)
    {
        if (RayThrough(point) is not { } r) return null;
        ray = r;
        if (OverControl(point) || !Physics.Raycast(r, out var hit)) return null;
        hitInfo = hit;
        return hit.Object;
    }

    /// <summary>The object a tap of this frame touched: the release test, then the touched object; null for no tap.</summary>
    public static SceneObject? Tapped(ref RaycastHit hitInfo, ref Ray ray) =>
        Released(out var point) ? Touched(point, ref hitInfo, ref ray) : null;

    /// <summary>The click-sound rule: the clip goes to the owner's sound player, which starts unless already playing.</summary>
    public static void PlaySfx(SceneObject owner, SoundClip? clip) => Kitchen.KitchenInput.PlayOnce(owner, clip);

    /// <summary>Growth of a pressed button at the top of its swell.</summary>
    public const float PressGrowth = 1.1f;

    /// <summary>
    /// The press animation: the object swells to 1.1 times its rest scale in x and y and shrinks back, each half
    /// advancing by frame time x <paramref name="speed"/>. <paramref name="gate"/>, when given, is told false at the
    /// start and true at the end: the screens that own their input lock through it.
    /// </summary>
    public static IEnumerator PressAnimation(SceneObject b, float speed, Action<bool>? gate)
    {
        gate?.Invoke(false);
        var s = b.LocalScale;
        var d = s * PressGrowth;
        float t = 0;
        do
        {
            t += Time.DeltaTime * speed;
            b.LocalScale = new Vector3(MathUtil.SmoothStep(s.X, d.X, t), MathUtil.SmoothStep(s.Y, d.Y, t), b.LocalScale.Z);
            yield return null;
        } while (t <= 1);
        if (b.LocalScale.X >= d.X)
        {
            float r = 0;
            do
            {
                r += Time.DeltaTime * speed;
                b.LocalScale = new Vector3(MathUtil.SmoothStep(d.X, s.X, r), MathUtil.SmoothStep(d.Y, s.Y, r), b.LocalScale.Z);
                yield return null;
            } while (r <= 1);
        }
        gate?.Invoke(true);
    }

    /// <summary>Sets the text of an object's 3D text, when it has one.</summary>
    public static void SetText(SceneObject? o, string text)
    {
        var t = o?.GetComponent<TextMesh>();
        if (t != null) t.Text = text;
    }
}

/// <summary>The device's screen-sleep time-out. A desktop screen does not sleep under a running game, so keeping it
/// awake needs nothing; the request is logged once per run.</summary>
public static class ScreenSleep
{
    sealed class Told { public bool done; }

    public static void NeverSleep()
    {
        var told = World.Current.Session<Told>();
        if (told.done) return;
        told.done = true;
        Log.Write("Screen sleep: nothing to do on the desktop");
    }
}
