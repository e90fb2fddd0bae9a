/*
 * Polls isOn every frame and mirrors it onto the light and the pouring stream, so starting or
 * ending a brew takes only a change of that flag; processTimer is held per session and shared by
 * all coffee makers.
 */
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>The coffee maker: holds one cup; its light and pouring stream show while a cup brews.</summary>
public class CoffeeMakerController : Script
{
    /// <summary>Brewing time in seconds.</summary>
    public static float processTimer { get => ClassWide.processTimer; set => ClassWide.processTimer = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public float processTimer = 5.0f; }

    public bool isOn;
    public bool isEmpty = true;
    public SoundClip processSfx;
    public SceneObject lightGO;
    public SceneObject? pourGO;
    public Material[] statusMat = Array.Empty<Material>();

    protected override void Start()
    {
        SetLight(0);
        pourGO?.SetActive(false);
    }

    protected override void Update()
    {
        SetLight(isOn ? 1 : 0);
        pourGO?.SetActive(isOn);
    }

    void SetLight(int look)
    {
        var r = lightGO?.GetComponent<Renderer>();
        // Look 0 is idle and 1 is brewing; with a single material in statusMat, look 1 is skipped
        // and the light keeps its current one.
        if (r != null && look < statusMat.Length) r.Material = statusMat[look];
    }

    public void playSfx() => KitchenInput.PlayOnce(Object, processSfx);
}
