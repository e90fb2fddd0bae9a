using System.Net;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.Game.Build;
using Plateful.PromoServer;

namespace Plateful.Stage;

/// <summary>
/// The promotion panels as a player meets them, drawn in the real window: the main menu and Career &amp; Shop with
/// no catalogue (the server not running), then with the sample catalogue on a promotion server of its own (the
/// more-games panel, the big ad on the way to Career &amp; Shop), and the house banner with a catalogue of hostile
/// names (very long, other scripts). Each screen is reached by the pointer, as a person would; returns the problems
/// seen (a panel in the way offline, a button missing online).
/// </summary>
internal sealed class Promotions
{
    readonly string outDir;
    readonly List<string> problems = new();
    HeadlessHost host = null!;
    SceneRenderer renderer = null!;

    Promotions(string outDir) { this.outDir = outDir; }

    World W => host.World;

    public static List<string> Run(string outDir)
    {
        var p = new Promotions(outDir);
        var build = BuildSettings.Shipped;
        // Offline: a catalogue address where nothing listens.
        p.Visit(build.With("catalogueUrl", "http://127.0.0.1:1/mobileGameAd2.xml"), "offline", p.Offline);
        using var server = PromotionServer.Start();
        p.Visit(build.With("catalogueUrl", server.CatalogueUrl).With(HouseAdNetwork.SpacingKey, "0"), "online", p.Online);
        server.PutText(SampleContent.CataloguePath, HostileNames(server));
        p.Visit(build.With("catalogueUrl", server.CatalogueUrl), "hostile names", p.Hostile);
        return p.problems;
    }

    void Visit(BuildSettings build, string what, Action play)
    {
        host = new HeadlessHost(GameScenes.Register);
        BuildSettings.Current = build;
        Program.Speak();
        renderer = new SceneRenderer(host.World.Log);
        try
        {
            host.LoadScene("Startup");
            host.Step();
            host.LoadScene("menu");
            host.Step();
            play();
        }
        catch (Exception e) { problems.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            renderer.Dispose();
            host.Dispose();
        }
    }

    void Offline()
    {
        RunFor(2);
        Check(!host.Find("MoreGamesButton").ActiveSelf, "offline, the main menu shows a more-games button with nothing to list");
        Shoot("promotions-menu-offline.png");
        Press("CareerShopButton");
        bool there = RunUntil(() => W.Scenes.ActiveSceneName == "Menu-vx", 2);
        Check(there, $"offline, Career & Shop did not open by itself (the scene is \"{W.Scenes.ActiveSceneName}\")");
        host.Step(10);
        Shoot("promotions-career-shop-offline.png");
    }

    void Online()
    {
        bool ready = RunUntil(() => host.Find("MoreGamesButton").ActiveSelf && W.FindComponent<MoreGameControl>() is { } m &&
                                    m.smallImgs.All(i => i.Sprite != null) && host.Find("BigAdLoader").GetRequired<AdsXMLLoader>().picture != null, 10);
        Check(ready, "online, the more-games panel or the big ad did not get its pictures");
        if (W.FindAnyByName("HouseAdOverlay") is { IsRemoved: false }) host.PressKey(Key.Escape);
        host.Step(5);
        Shoot("promotions-menu-online.png");
        Press("MoreGamesButton");
        StepSeconds(0.5);
        Shoot("promotions-more-games.png");
        Press("MoreGamesClose");
        Press("CareerShopButton");
        bool big = RunUntil(() => host.Find("BigAdPanel").ActiveSelf, 2);
        Check(big, "online, the big ad did not show on the way to Career & Shop");
        StepSeconds(0.3);
        Shoot("promotions-big-ad.png");
    }

    void Hostile()
    {
        bool strip = RunUntil(() => W.FindAnyByName("HouseAdBanner") is { IsRemoved: false }, 10);
        Check(strip, "the house banner did not fill from the catalogue of hostile names");
        StepSeconds(0.3);
        Shoot("promotions-banner-hostile-names.png");
        if (W.FindAnyByName("HouseAdBanner")?.Find("Name")?.GetComponent<UIText>() is { } name)
            Console.WriteLine($"  the banner's name: \"{name.Text}\" ({name.Text.Length} characters)");
        bool listed = RunUntil(() => host.Find("MoreGamesButton").ActiveSelf, 5);
        Check(listed, "the more-games button did not show for the catalogue of hostile names");
        if (W.FindAnyByName("HouseAdOverlay") is { IsRemoved: false }) host.PressKey(Key.Escape);
        Press("MoreGamesButton");
        RunFor(1);
        Shoot("promotions-more-games-hostile-names.png");
    }

    /// <summary>The sample catalogue with its games renamed: 900,000 characters, other scripts, markup.</summary>
    static string HostileNames(PromotionServer server)
    {
        var text = SampleContent.Catalogue(server.BaseUrl);
        string[] names = { new string('W', 900_000), "寿司 Sushi Bar 🍣 שלום مرحبا", "&lt;b&gt;Bold&lt;/b&gt; &amp; brave", "Café\nCrème\u202E" };
        for (int i = 0; i < SampleContent.Games.Count; i++)
            text = text.Replace($"<name>{SampleContent.Games[i].Look.Title}</name>", $"<name>{WebUtility.HtmlEncode(names[i]).Replace("&amp;lt;", "&lt;").Replace("&amp;gt;", "&gt;").Replace("&amp;amp;", "&amp;")}</name>");
        return text;
    }

    void Press(string name)
    {
        var o = host.Find(name);
        var r = o.GetRequired<UIButton>().ScreenRect();
        // Where a person aims: a little off the centre, then a short press.
        host.PointerDown(new System.Numerics.Vector2(r.X + r.W * 0.4f, r.Y + r.H * 0.6f));
        host.Step(4);
        host.PointerUp();
        host.Step();
    }

    void Check(bool ok, string problem)
    {
        if (!ok) problems.Add(problem);
    }

    void StepSeconds(double seconds) => RunFor(seconds);

    void RunFor(double seconds) => RealTime.RunFor(host, seconds);

    bool RunUntil(Func<bool> condition, double seconds) => RealTime.RunUntil(host, condition, seconds);

    void Shoot(string name) => Program.Shoot(W, renderer, Path.Combine(outDir, name));
}
