using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Strings;

namespace Plateful.Game.Level;

/// <summary>
/// The end panel's words, written once when the level's result is known: the stars earned, the takings against the
/// goal, how much time was left (or how much was missing), the coins earned and the level's best.
/// </summary>
public class EndPanelWords : Script
{
    public Renderer[] stars = Array.Empty<Renderer>();
    public Texture? starLook, emptyStarLook;
    public TextMesh? takings, detail, best, coinText;
    /// <summary>Which assists were on, when any was: the win counts, and says so.</summary>
    public TextMesh? assists;
    public SceneObject? coins;
    LevelResult? shown;

    protected override void LateUpdate()
    {
        var result = MainGameController.Instance?.result;
        if (result == null || ReferenceEquals(result, shown)) return;
        shown = result;
        Write(result);
    }

    void Write(LevelResult r)
    {
        for (int i = 0; i < stars.Length; i++)
            stars[i].Material.MainTexture = i < r.Stars ? starLook : emptyStarLook;
        Set(takings, Tr.F("Takings {0} of {1}", LevelController.Money(r.Takings), LevelController.Money(r.Goal)));
        Set(detail, r.Won
            ? Tr.F("Goal met with {0} left", Clock(r.TimeLeft))
            : Tr.F("Time's up: {0} short", LevelController.Money(Math.Max(0, r.Goal - r.Takings))));
        Set(best, r.NewBest ? Tr.T("New best!") : r.BestStars > 0 ? Tr.F("Best: {0}", Stars(r.BestStars)) : Tr.T("Not won yet"));
        Set(assists, r.Assists.Length > 0 ? Tr.F(r.Won ? "Won with {0}" : "Played with {0}", string.Join(Tr.T(", "), r.Assists.Split(", ").Select(Tr.T))) : "");
        coins?.SetActive(r.Won);
        Set(coinText, "+" + r.Coins.ToString(CultureInfo.InvariantCulture));
    }

    static string Stars(int n) => n == 1 ? Tr.T("1 star") : Tr.F("{0} stars", n.ToString(CultureInfo.InvariantCulture));

    /// <summary>Time as the level's clock shows it.</summary>
    public static string Clock(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);

    static void Set(TextMesh? t, string text)
    {
        if (t != null) t.Text = text;
    }
}
