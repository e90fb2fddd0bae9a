using System.Collections;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Makes its object pulse (grow quickly, shrink slowly) while the effect is enabled; disabling it lets a
/// pulse under way finish and starts no more.</summary>
public class HeartBeatAnimationEffect : Script
{
    public float intensity = 1.1f;
    public float animSpeed = 1.0f;
    public bool animationFlag;
    public float startScaleX;
    public float startScaleY;
    public float endScaleX;
    public float endScaleY;

    protected override void Start()
    {
        animationFlag = true;
        // Measured once, so each pulse returns to this size and growth does not add up. A scale of
        // 1 with intensity 1.1 peaks at 1.1.
        startScaleX = Object.LocalScale.X;
        startScaleY = Object.LocalScale.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = startScaleY * intensity;
    }

    protected override void Update()
    {
        // Reduced motion: the newest level is still lit, but it does not pulse.
        if (!animationFlag || State.PlayerOptions.ReduceMotion) return;
        animationFlag = false;
        StartRoutine(animatePulse(Object));
    }

    public IEnumerator animatePulse(SceneObject _btn)
    {
        yield return new WaitSeconds(0.1f);
        float t = 0;
        do
        {
            // At animSpeed 1 growing takes about 0.18 s and shrinking about 0.5 s.
            t += Time.DeltaTime * 5.5f * animSpeed;
            Scale(_btn, MathUtil.SmoothStep(startScaleX, endScaleX, t), MathUtil.SmoothStep(startScaleY, endScaleY, t));
            yield return null;
        } while (t <= 1);
        if (_btn.LocalScale.X >= endScaleX)
        {
            float r = 0;
            do
            {
                r += Time.DeltaTime * 2f * animSpeed;
                Scale(_btn, MathUtil.SmoothStep(endScaleX, startScaleX, r), MathUtil.SmoothStep(endScaleY, startScaleY, r));
                yield return null;
            } while (r <= 1);
        }
        // The next pulse is allowed only once the object is back at its starting width.
        if (_btn.LocalScale.X <= startScaleX)
        {
            yield return new WaitSeconds(0.1f);
            animationFlag = true;
        }
    }

    static void Scale(SceneObject o, float x, float y) => o.LocalScale = new System.Numerics.Vector3(x, y, o.LocalScale.Z);
}
