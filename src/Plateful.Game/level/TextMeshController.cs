using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>A floating money text: shows <see cref="myText"/>, grows, rises, lingers two seconds and removes itself.</summary>
public class TextMeshController : Script
{
    /// <summary>Set by the spawner right after cloning, before the first frame.</summary>
    public string myText = "";

    /// <summary>The frame rate the steps were made for.</summary>
    const float StepRate = 50f;

    protected override void Start() => StartRoutine(Float());

    /// <summary>This frame's length in 50 fps frames.</summary>
    static float Frames() => Time.UnscaledDeltaTime * StepRate;

    IEnumerator Float()
    {
        var text = Object.GetComponent<TextMesh>();
        if (text != null) text.Text = myText;

        // Growth and drift go by the real frame time, so they also run while paused; their steps are those of a
        // 50 fps frame, and at the monitor's own rate a text grows and rises just as far in the same time.
        while (Object.LocalScale.X < 2f)
        {
            float k = Frames();
            var s = Object.LocalScale;
            Object.LocalScale = new Vector3(s.X + 0.045f * k, s.Y + 0.045f * k, s.Z);
            Object.Position += new Vector3(0, 0.025f * k, 0);
            yield return null;
        }

        float t = 2f;
        while (true)
        {
            t -= Time.DeltaTime;
            Object.Position += new Vector3(0, 0.01f * Frames(), 0);
            if (t <= 0) { Remove(Object); yield break; }
            yield return null;
        }
    }
}
