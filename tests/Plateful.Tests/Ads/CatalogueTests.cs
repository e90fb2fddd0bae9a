/*
 * Runs the catalogue loaders and promotion components in a PromoWorld against a PromotionServer on
 * loopback, and judges them by stored settings, sprites, log lines, opened links and the server's
 * request counts. A test that needs special content or a fault sets it on the server, builds the
 * world with the components under test, and then advances time with RunUntil or RunFor before it
 * asserts. MoreGames and Promo build the scene objects that the tests share. The build's catalogue
 * address is static state: it has to be set before a world is created, and Dispose clears it.
 */
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Settings;
using Plateful.PromoServer;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Ads;

/// <summary>The catalogue readers and promotion pictures against the promotion server on loopback.</summary>
public class CatalogueTests : IDisposable
{
    readonly PromotionServer server = PromotionServer.Start();

    public CatalogueTests()
    {
        // The more-games loader always reads the build's address: point the build at this server.
        PromoWorld.PointBuildAt(server.CatalogueUrl);
    }

    public void Dispose()
    {
        // Static settings outlive the test instance. Left in place, they would hand a later test
        // the address of a server that has been disposed.
        BuildSettings.Current = null!;
        server.Dispose();
    }

    /// <summary>
    /// First throws when no sample game has the slug, so a mistyped slug fails the test at once
    /// instead of giving an address with no picture behind it.
    /// </summary>
    string Pic(string slug, string kind = "poster") => server.Url(SampleContent.PicturePath(SampleContent.Games.First(g => g.Slug == slug), kind));

    /// <summary>A more-games panel with three picture slots, each with its placeholder.</summary>
    static (MoreGameControl panel, XMLLoader loader) MoreGames(World w)
    {
        var panel = w.Create("MoreGames").AddComponent<MoreGameControl>();
        // Slot i and placeholder i are paired by their index in the two lists, so both lists have
        // to grow in the same order.
        for (int i = 0; i < 3; i++)
        {
            panel.smallImgs.Add(w.Create("Slot" + i).AddComponent<UIImage>());
            panel.loadObjs.Add(w.Create("Loading" + i));
        }
        // The address given here is a decoy. The loader replaces it with the build's catalogue
        // address, which the first test confirms by reading urlXML1 afterwards.
        var loader = w.Create("Loader").AddComponent<XMLLoader>(l => { l.moregameCtrl = panel; l.urlXML1 = "http://scene.example/other.xml"; });
        panel.xmlldr = loader;
        return (panel, loader);
    }

    /// <summary>
    /// The role reaches the component only through object names, the picture's and the script's.
    /// Renaming either can therefore change which catalogue fields and store keys the component
    /// uses.
    /// </summary>
    static SmallAd Promo(World w, string role, string url, SceneObject? adText = null)
    {
        var image = w.Create(role).AddComponent<UIImage>();
        if (role == "BigBanner")
        {
            // The big banner needs a parent frame that starts transparent, with an inactive badge.
            // The picture is parented before the badge is created, which makes the badge child 1;
            // the roles test reads it by that index.
            var frame = w.Create("BannerFrame");
            frame.AddComponent<UIImage>(i => i.Tint = new Color(1, 1, 1, 0));
            image.Object.SetParent(frame);
            w.Create("Badge", frame).SetActive(false);
        }
        return w.Create(role + "Script").AddComponent<SmallAd>(a => { a.url = url; a.BigAdImage = image; a.adText = adText; });
    }

    [Fact]
    public void The_more_games_list_keeps_document_order_entities_as_written_and_fills_only_the_slots_it_has()
    {
        // Short has no link and is skipped, so One, Two, Three and Four end up at indexes 0 to 3.
        // Two names a picture that gets refused, and Four comes after the three slots are used up.
        server.PutText(SampleContent.CataloguePath, $"""
            <data>
              <game><name>One</name><img>{Pic("donut-dash")}</img><link>https://store.example/one?a=1&amp;b=2</link></game>
              <game><name>Short</name><img>{Pic("pizza-tower")}</img></game>
              <game><name>Two</name><img>{server.Url("/faults/bomb.png")}</img><link>https://store.example/two</link></game>
              <game><name>Three</name><img>{Pic("grill-masters")}</img><link>https://store.example/three</link></game>
              <game><name>Four</name><img>{Pic("coffee-corner")}</img><link>https://store.example/four</link></game>
            </data>
            """);
        MoreGameControl panel = null!;
        XMLLoader loader = null!;
        using var p = new PromoWorld(server, w => (panel, loader) = MoreGames(w));

        // Slot 2 shows Three, the last entry that has a slot. The further 0.2 s gives a wrongly
        // started fetch of Four's picture time to reach the server and be counted.
        Assert.True(p.RunUntil(() => panel.smallImgs[2].Sprite != null));
        p.RunFor(0.2);
        // A game past the last slot has nowhere to show its picture: it is never fetched.
        Assert.Equal(0, server.Hits(SampleContent.PicturePath(SampleContent.Games[3], "poster")));

        Assert.Equal(new[] { "One", "Two", "Three", "Four" }, loader.moreGames1.Select(g => g.name));
        Assert.Equal(server.CatalogueUrl, loader.urlXML1);
        // The logged number is the one-based position in the document, not in the kept list: Short
        // is the second game element and has just a name and a picture.
        Assert.True(p.Logged("Catalogue entry 2 of \"//data/game\" has 2 fields, 3 needed; skipped"));
        Assert.NotNull(panel.smallImgs[0].Sprite);
        Assert.False(panel.loadObjs[0].ActiveSelf);
        Assert.Null(panel.smallImgs[1].Sprite);       // the dimension bomb: refused, its placeholder stays
        Assert.True(panel.loadObjs[1].ActiveSelf);
        Assert.True(p.Logged("Error"));
        Assert.False(panel.loadObjs[2].ActiveSelf);

        panel.ShowMoreGame(0);
        panel.ShowMoreGame(3);    // no slot for it, but its button still opens its link
        // Index 4 lies past the four kept entries and -1 lies below the range. Both calls must do
        // nothing, which leaves two opened links in all.
        panel.ShowMoreGame(4);
        panel.ShowMoreGame(-1);
        // The first link still contains the entity &amp; because the reader passes text on as
        // written. Switching to a reader that decodes entities would change the opened address and
        // fail here.
        Assert.Equal(new[] { "https://store.example/one?a=1&amp;b=2", "https://store.example/four" }, p.World.Services.OpenedUrls);
    }

    [Fact]
    public void Each_role_takes_its_fields_the_last_entry_wins_and_the_last_writer_of_linkAd_wins()
    {
        // Fields are taken by position, not by tag name. In the last game1 entry child 2 is a
        // picture, so SmallAd stores that picture's address as its link, while ExitAd and
        // BigBanner take child 3, the exit link.
        server.PutText(SampleContent.CataloguePath, $"""
            <data>
              <game1><img>{Pic("donut-dash", "banner")}</img><link>https://store.example/first</link><link>https://store.example/first-exit</link></game1>
              <game1><img>{Pic("pizza-tower", "banner")}</img><img>{Pic("pizza-tower", "big")}</img><link>https://store.example/second-exit</link></game1>
              <game2><img>{Pic("grill-masters", "big")}</img><img>{Pic("grill-masters", "big")}</img><link>https://store.example/big</link><show>1</show></game2>
              <game3><img>{Pic("coffee-corner", "exit")}</img><name>Coffee</name><link>https://store.example/third-exit</link></game3>
            </data>
            """);
        AdPanelControl adPanel = null!;
        SceneObject adText = null!, loadBG = null!, adBG = null!;
        var promos = new List<SmallAd>();
        using var p = new PromoWorld(server, w =>
        {
            adText = w.Create("ExitText");
            adText.SetActive(false);
            // The order of this array fixes the indexes into promos used below, from 0 for SmallAd
            // to 4 for BigBanner. Only ExitAd is given the exit text.
            foreach (var role in new[] { "SmallAd", "ExitAd", "ExitAd2", "ExitAd3", "BigBanner" })
                promos.Add(Promo(w, role, server.CatalogueUrl, role == "ExitAd" ? adText : null));
            loadBG = w.Create("LoadBG");
            adBG = w.Create("AdBG");
            adBG.SetActive(false);
            var image = w.Create("GameImage").AddComponent<UIImage>();
            adPanel = w.Create("BigAdPanel").AddComponent<AdPanelControl>(a => { a.gameImg = image; a.loadBG = loadBG; a.adBG = adBG; });
            w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => { l.urlXML = server.CatalogueUrl; l.adPanelCtrl = adPanel; });
        });

        // Five flags and one log line cover the five promotions and the big ad loader. All six
        // must be done before the store is read, because linkAd has more than one writer and an
        // early read could catch another writer's value.
        Assert.True(p.RunUntil(() => p.Store.GetInt("First") == 1 && p.Store.GetInt("First5") == 1 && p.Store.GetInt("First2Z3") == 1
                                     && p.Store.GetInt("First2Z") == 1 && p.Store.GetInt("First2Z2") == 1 && p.Logged("AD has loaded")));

        var s = p.Store;
        Assert.Equal(Pic("pizza-tower", "big"), s.GetString("linkAd"));   // child 2 of the last entry, written after the big ad loader's
        Assert.Equal("https://store.example/second-exit", s.GetString("linkAd7"));
        Assert.Equal("https://store.example/big", s.GetString("linkAd8"));
        Assert.Equal("https://store.example/third-exit", s.GetString("linkAd9"));
        Assert.Equal("https://store.example/second-exit", s.GetString("linkAd3"));
        Assert.Equal(Pic("pizza-tower", "banner"), promos[0].ImageLink);
        Assert.Equal(Pic("pizza-tower", "big"), promos[4].ImageLink);
        // The earlier game1 entry is dropped before any picture is fetched: its banner must never
        // be requested, not merely be replaced later.
        Assert.Equal(0, server.Hits(SampleContent.PicturePath(SampleContent.Games[0], "banner")));
        // Pictures are cached in the store as Base64 text. Decoding each one proves that a whole
        // picture was saved and not just that the key exists.
        foreach (var key in new[] { "LoadedImage", "BigLoadedImageZ", "BigLoadedImageZ2", "BigLoadedImageZ3", "BigLoadedImage5", "BigLoadedImage" })
            Assert.True(Pictures.TryDecode(Convert.FromBase64String(s.GetString(key)), key, out _, out _), key);
        Assert.Equal(1, s.GetInt("ExitImageisLaoded"));
        Assert.Equal(1, s.GetInt("First2"));
        Assert.True(adText.ActiveSelf);
        Assert.All(promos, a => Assert.True(a.BigAdImage!.ReactsToTouches && a.BigAdImage.Sprite != null));
        var frame = promos[4].BigAdImage!.Object.Parent!;
        Assert.Equal(Color.White, frame.GetComponent<UIImage>()!.Tint);
        Assert.True(frame.GetChild(1).ActiveSelf);
        Assert.NotNull(adPanel.gameImg!.Sprite);
        Assert.False(loadBG.ActiveSelf);
        Assert.True(adBG.ActiveSelf);

        foreach (var a in promos) a.ShowAdGame();
        // The opened links follow the order of promos, each read from its role's own key. The
        // first is a picture address, yet it opens like the rest because it is a web address.
        Assert.Equal(new[] { s.GetString("linkAd"), s.GetString("linkAd7"), s.GetString("linkAd8"), s.GetString("linkAd9"), s.GetString("linkAd3") },
            p.World.Services.OpenedUrls);
    }

    [Fact]
    public void Pictures_cached_in_one_run_show_at_the_next_start_before_any_answer_and_a_later_offline_start_empties_the_link()
    {
        using var dir = new TempDir();
        string db = dir.File("settings.db");
        var log = new GameLog();
        // Both worlds use the same settings file in turn. The using block ends the first world
        // before the second one opens the file, so whatever the second shows at its start was
        // written to disk.
        using (var first = new PromoWorld(server, w => Promo(w, "SmallAd", server.CatalogueUrl), SettingsFile.Open(db, log)))
            Assert.True(first.RunUntil(() => first.Store.GetInt("First") == 1));
        string link = server.Url("/store/grill-masters");

        server.SetFault("*", Fault.Reset);   // offline from now on
        UIImage shown = null!;
        SmallAd promo = null!;
        using var second = new PromoWorld(server, w =>
        {
            // The picture object starts inactive, so the script sits on its active parent, from
            // where it can switch the picture on.
            var panel = w.Create("AdPanel");
            var image = w.Create("Picture", panel);
            shown = image.AddComponent<UIImage>();
            image.SetActive(false);
            panel.AddComponent<smartBannerScript>(b => b.tempImage = shown);
            promo = Promo(w, "SmallAd", server.CatalogueUrl);
        }, SettingsFile.Open(db, log));

        Assert.True(second.RunUntil(() => shown.Sprite != null, 2));
        // Less than 0.5 s of game time is well ahead of the catalogue step at about 1 s, so the
        // picture can only have come from the cache.
        Assert.True(second.World.GameTime < 0.5);
        Assert.True(shown.Object.ActiveSelf);
        Assert.Equal((640, 160), (shown.Sprite!.Width, shown.Sprite.Height));
        promo.ShowAdGame();                        // before this run's catalogue step: the link of the first run
        Assert.Equal(link, second.World.Services.OpenedUrls.Single());

        // This passes the first catalogue step. With connections being reset, that step finds no
        // entry and writes an empty link over the stored one, while the cached picture and its
        // flag are left alone.
        second.RunFor(1.2);
        Assert.Equal("", second.Store.GetString("linkAd"));
        Assert.Equal(1, second.Store.GetInt("First"));   // the cached picture stays
        promo.ShowAdGame();
        Assert.Single(second.World.Services.OpenedUrls);  // an empty link is not opened
    }

    [Fact]
    public void A_first_start_offline_stores_empty_links_retries_at_most_once_a_second_and_succeeds_when_the_network_returns()
    {
        server.SetFault("*", Fault.Reset);
        using var p = new PromoWorld(server, w =>
        {
            Promo(w, "SmallAd", server.CatalogueUrl);
            Promo(w, "ExitAd", server.CatalogueUrl);
        });
        p.RunFor(3.5);

        Assert.True(p.Store.HasKey("linkAd"));
        Assert.Equal("", p.Store.GetString("linkAd"));
        Assert.Equal("", p.Store.GetString("linkAd7"));
        Assert.False(p.Store.HasKey("LoadedImage"));
        int attempts = server.Hits(SampleContent.CataloguePath);
        // Attempts starting at about 0, 1, 2 and 3 s make four for each component, so eight at
        // most. The lower bound leaves room for slower rounds, while retrying without a pause
        // would go far beyond 8.
        Assert.InRange(attempts, 4, 8);       // two components, each about once a second
        Assert.True(p.LoggedLike("No address to fetch"));

        server.ClearFaults();
        // Nothing is reloaded here: the components' own retries have to notice that the network is
        // back.
        Assert.True(p.RunUntil(() => p.Store.GetInt("First") == 1 && p.Store.GetInt("First2Z") == 1, 10));
        Assert.Equal(server.Url("/store/grill-masters"), p.Store.GetString("linkAd"));
    }

    [Fact]
    public void A_catalogue_slower_than_1_s_finds_no_entries_keeps_the_old_link_and_tries_again()
    {
        // An answer after 1.5 s outlasts the component's wait of about 1 s. At 1.3 s the attempt
        // has already looked at an empty document while its request is still open.
        server.SetFault(SampleContent.CataloguePath, Fault.Slow(1500));
        SmallAd promo = null!;
        using var p = new PromoWorld(server, w => promo = Promo(w, "SmallAd", server.CatalogueUrl));
        p.RunFor(1.3);
        Assert.Equal("", p.Store.GetString("linkAd"));
        Assert.Equal("", promo.ImageLink);
        Assert.True(p.LoggedLike("No address to fetch"));
        Assert.False(p.Store.HasKey("LoadedImage"));

        // The late answer lands in the document of the attempt under way then, which finds it.
        Assert.True(p.RunUntil(() => p.Store.GetInt("First") == 1, 6));
        Assert.Equal(server.Url("/store/grill-masters"), p.Store.GetString("linkAd"));
        // A second request shows that the component did start again, and did not simply wait
        // longer for its first answer.
        Assert.True(server.Hits(SampleContent.CataloguePath) >= 2);
    }

    /// <summary>
    /// Each case sets either fault or document. The first three spoil the transfer of the normal
    /// catalogue; the last three deliver a document that is refused when read. The third value is
    /// text that the log must contain.
    /// </summary>
    [Theory]
    [InlineData("status:500", null, "Error")]
    [InlineData("reset", null, "Error")]
    [InlineData("truncate", null, "Error")]
    [InlineData(null, "/faults/malformed.xml", "is not usable XML")]
    [InlineData(null, "/faults/dtd.xml", "is not usable XML")]
    [InlineData(null, "/faults/deep.xml", "is nested deeper than")]
    public void A_broken_catalogue_leaves_the_lists_empty_and_fetches_no_picture(string? fault, string? document, string logged)
    {
        if (fault != null) server.SetFault(SampleContent.CataloguePath, Fault.Parse(fault));
        string url = document != null ? server.Url(document) : server.CatalogueUrl;
        // The more-games loader takes its address from the build and not from url, so the build
        // has to name the same document before the world is created.
        if (document != null) PromoWorld.PointBuildAt(url);
        XMLLoader loader = null!;
        AdsXMLLoader big = null!;
        using var p = new PromoWorld(server, w =>
        {
            loader = MoreGames(w).loader;
            big = w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => l.urlXML = url);
            Promo(w, "SmallAd", url);
        });
        // This runs past the wait of about 1 s, so a picture fetch that should not happen would
        // have begun by now.
        p.RunFor(1.6);

        Assert.Empty(loader.moreGames1);
        Assert.Empty(big.moreGames);
        Assert.True(p.LoggedLike(logged));
        // The request list is checked because an empty slot alone could also mean that a picture
        // was fetched and then refused.
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("/pictures/", StringComparison.Ordinal));
        Assert.False(p.Store.HasKey("BigLoadedImage"));
        Assert.Equal("", p.Store.GetString("linkAd"));
    }

    [Fact]
    public void File_javascript_and_custom_links_are_never_fetched_nor_opened()
    {
        string url = server.Url("/faults/bad-links.xml");
        PromoWorld.PointBuildAt(url);
        MoreGameControl panel = null!;
        XMLLoader loader = null!;
        SmallAd promo = null!;
        using var p = new PromoWorld(server, w =>
        {
            (panel, loader) = MoreGames(w);
            promo = Promo(w, "SmallAd", url);
        });
        Assert.True(p.RunUntil(() => panel.smallImgs[2].Sprite != null));
        // SmallAd reads its catalogue entry about 1 s after the start, so this wait is needed
        // before linkAd can be checked.
        p.RunFor(1.2);

        Assert.Equal(3, loader.moreGames1.Count);
        Assert.Null(panel.smallImgs[0].Sprite);
        Assert.Null(panel.smallImgs[1].Sprite);
        Assert.True(p.LoggedLike("Only http and https addresses are fetched, not \"file:///etc/passwd\""));
        // The address is stored just as it was read. The refusal comes when the link is to be
        // opened, which the empty OpenedUrls below shows.
        Assert.Equal("javascript:alert(1)", p.Store.GetString("linkAd"));
        for (int i = 0; i < 3; i++) panel.ShowMoreGame(i);
        promo.ShowAdGame();
        Assert.Empty(p.World.Services.OpenedUrls);
        Assert.All(server.Requests, r => Assert.True(r == "/faults/bad-links.xml" || r.StartsWith("/pictures/", StringComparison.Ordinal), r));
    }
}
