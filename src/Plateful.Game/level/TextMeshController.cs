using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>A floating money text: shows <see cref="myText"/>, grows, rises, lingers two seconds and removes itself.</summary>
public class TextMeshController : Script
{
    /// <summary>Set by the spawner right after cloning, before the first frame.</summary>
    public string myText = "";

    protected override void Start() => StartRoutine(Float());

    IEnumerator Float()
    {
        var text = Object.GetComponent<TextMesh>();
        if (text != null) text.Text = myText;

        // Growth is per frame, not per second, so it also runs while paused.
        while (Object.LocalScale.X < 2f)
        {
            var s = Object.LocalScale;
            Object.LocalScale = new Vector3(s.X + 0.045f, s.Y + 0.045f, s.Z);
            Object.Position += new Vector3(0, 0.025f, 0);
            yield return null;
        }

        float t = 2f;
        while (true)
        {
            t -= Time.DeltaTime;
            Object.Position += new Vector3(0, 0.01f, 0);
            if (t <= 0) { Remove(Object); yield break; }
            yield return null;
        }
    }
}
