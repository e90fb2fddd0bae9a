/*
 * Runs the more-games list, the role pictures and the big ad in headless worlds against a
 * promotion server on loopback. A test puts a document or a fault on the server, builds its scene
 * in the PromoWorld callback, lets frames run, then compares the store, the opened links, the log
 * and the server's request counts. MoreGames and Promo build the scene objects that most tests
 * share. Timing matters throughout, since a role reads the catalogue 1 s after its attempt begins
 * and a failed attempt is followed by a growing wait. Tests of stored pictures open the same
 * settings file in a second world.
 */
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Build;
using Plateful.PromoServer;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Ads;

/// <summary>The catalogue readers and promotion pictures against the promotion server on loopback.</summary>
public class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so documents, faults and request
    /// counts do not carry over from one to another.
    /// </summary>
    readonly PromotionServer server = PromotionServer.Start();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The kind picks one of a game's pictures. An unknown slug throws at once instead of giving an
    /// address that fails later.
    /// </summary>
    string Pic(string slug, string kind = "poster") => server.Url(SampleContent.PicturePath(SampleContent.Games.First(g => g.Slug == slug), kind));

    /// <summary>A more-games panel with three picture slots, each with its placeholder.</summary>
    static (MoreGameControl panel, XMLLoader loader) MoreGames(World w)
    {
        var panel = w.Create("MoreGames").AddComponent<MoreGameControl>();
        for (int i = 0; i < 3; i++)
        {
            panel.smallImgs.Add(w.Create("Slot" + i).AddComponent<UIImage>());
            panel.loadObjs.Add(w.Create("Loading" + i));
        }
        // This address differs from the server's catalogue on purpose of comparison: a loader that
        // ends up with the server's address must have had its own replaced at run time.
        var loader = w.Create("Loader").AddComponent<XMLLoader>(l => { l.moregameCtrl = panel; l.urlXML1 = "http://scene.example/other.xml"; });
        // Panel and loader refer to each other, so the second reference can only be set once both
        // exist.
        panel.xmlldr = loader;
        return (panel, loader);
    }

    /// <summary>A promotion picture of a role, in a place the size of the menu's banner.</summary>
    static SmallAd Promo(World w, string role, string url, SceneObject? adText = null)
    {
        var image = w.Create(role).AddComponent<UIImage>(i => i.Size = new System.Numerics.Vector2(360, 90));
        if (role == "BigBanner")
        {
            // The banner's picture sits in a frame that starts transparent, beside a badge that
            // starts hidden. The picture is given its parent before the badge is created, which
            // makes the badge child 1, the index a test reads it by.
            var frame = w.Create("BannerFrame");
            frame.AddComponent<UIImage>(i => i.Tint = new Color(1, 1, 1, 0));
            image.Object.SetParent(frame);
            w.Create("Badge", frame).SetActive(false);
        }
        // The role is passed on only through object names: the picture's object carries the role
        // itself, and the script's has "Script" added. Renaming either object can change what is
        // being tested.
        return w.Create(role + "Script").AddComponent<SmallAd>(a => { a.url = url; a.BigAdImage = image; a.adText = adText; });
    }

    [Fact]
    public void The_more_games_list_keeps_document_order_entities_as_written_and_fills_only_the_slots_it_has()
    {
        // Short has two fields of the three needed, so it is skipped and takes up no slot: One
        // goes to slot 0, Two to slot 1, Three to slot 2, and Four is left without one.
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

        Assert.True(p.RunUntil(() => panel.smallImgs[2].Sprite != null));
        // The extra time gives an unwanted request for the fourth picture a chance to reach the
        // server before its count is checked.
        p.RunFor(0.2);
        // A game past the last slot has nowhere to show its picture: it is never fetched.
        Assert.Equal(0, server.Hits(SampleContent.PicturePath(SampleContent.Games[3], "poster")));

        Assert.Equal(new[] { "One", "Two", "Three", "Four" }, loader.moreGames1.Select(g => g.name));
        Assert.Equal(server.CatalogueUrl, loader.urlXML1);
        Assert.True(p.Logged("Catalogue entry 2 of \"//data/game\" has 2 fields, 3 needed; skipped"));
        Assert.NotNull(panel.smallImgs[0].Sprite);
        Assert.False(panel.loadObjs[0].ActiveSelf);
        Assert.Null(panel.smallImgs[1].Sprite);       // the dimension bomb: refused, its placeholder stays
        Assert.True(panel.loadObjs[1].ActiveSelf);
        Assert.True(p.Logged("Error"));
        Assert.False(panel.loadObjs[2].ActiveSelf);

        // The index counts entries in the list, not picture slots, so 3 is valid with only three
        // slots. 4 and -1 lie outside the four entries and must open nothing. The first link is
        // opened with its &amp; as written in the catalogue.
        panel.ShowMoreGame(0);
        panel.ShowMoreGame(3);    // no slot for it, but its button still opens its link
        panel.ShowMoreGame(4);
        panel.ShowMoreGame(-1);
        Assert.Equal(new[] { "https://store.example/one?a=1&amp;b=2", "https://store.example/four" }, p.World.Services.OpenedUrls);
    }

    [Fact]
    public void Each_role_takes_its_fields_the_last_entry_wins_and_the_last_writer_of_linkAd_wins()
    {
        // Fields go by position, whatever their element is called. The last game1 entry has two
        // img elements and a link, so SmallAd takes field 0 as its picture and field 1, a picture
        // address, as its link, while BigBanner takes field 1 as its picture and field 2 as its
        // link. The show element in game2 is simply a fourth field.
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
            // The text starts hidden and only the ExitAd script is given it, so finding it active
            // at the end shows that this script turned it on.
            adText.SetActive(false);
            // The order is relied on below: promos[0] is the SmallAd, promos[4] the BigBanner, and
            // the opened links are compared in this order.
            foreach (var role in new[] { "SmallAd", "ExitAd", "ExitAd2", "ExitAd3", "BigBanner" })
                promos.Add(Promo(w, role, server.CatalogueUrl, role == "ExitAd" ? adText : null));
            loadBG = w.Create("LoadBG");
            adBG = w.Create("AdBG");
            adBG.SetActive(false);
            var image = w.Create("GameImage").AddComponent<UIImage>();
            adPanel = w.Create("BigAdPanel").AddComponent<AdPanelControl>(a => { a.gameImg = image; a.loadBG = loadBG; a.adBG = adBG; });
            w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => { l.urlXML = server.CatalogueUrl; l.adPanelCtrl = adPanel; });
        });

        // The pictures arrive in no fixed order, so nothing is read until the five flags are set
        // and the big ad has logged that it loaded.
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
        Assert.Equal(0, server.Hits(SampleContent.PicturePath(SampleContent.Games[0], "banner")));
        // The store holds pictures as Base64 text, so each value must decode twice: to bytes, then
        // to a picture.
        foreach (var key in new[] { "LoadedImage", "BigLoadedImageZ", "BigLoadedImageZ2", "BigLoadedImageZ3", "BigLoadedImage5", "BigLoadedImage" })
            Assert.True(Pictures.TryDecode(Convert.FromBase64String(s.GetString(key)), key, out _, out _), key);
        Assert.Equal(1, s.GetInt("ExitImageisLaoded"));
        Assert.Equal(1, s.GetInt("First2"));
        Assert.True(adText.ActiveSelf);
        Assert.All(promos, a => Assert.True(a.BigAdImage!.ReactsToTouches && a.BigAdImage.Sprite != null));
        // Once its picture is there the banner's frame goes from transparent to white, and child
        // 1, the badge, is shown.
        var frame = promos[4].BigAdImage!.Object.Parent!;
        Assert.Equal(Color.White, frame.GetComponent<UIImage>()!.Tint);
        Assert.True(frame.GetChild(1).ActiveSelf);
        Assert.NotNull(adPanel.gameImg!.Sprite);
        Assert.False(loadBG.ActiveSelf);
        Assert.True(adBG.ActiveSelf);

        // Every role opens the link under its own key. The SmallAd's is a picture address here,
        // and it is opened like any other web address.
        foreach (var a in promos) a.ShowAdGame();
        Assert.Equal(new[] { s.GetString("linkAd"), s.GetString("linkAd7"), s.GetString("linkAd8"), s.GetString("linkAd9"), s.GetString("linkAd3") },
            p.World.Services.OpenedUrls);
    }

    [Fact]
    public void Pictures_cached_in_one_run_show_at_the_next_start_at_their_shown_size_and_open_their_own_game_offline()
    {
        using var dir = new TempDir();
        string db = dir.File("settings.db");
        var log = new GameLog();
        // The first world lives only until its picture is stored. It is disposed before the second
        // one opens the same settings file.
        using (var first = new PromoWorld(server, w => Promo(w, "SmallAd", server.CatalogueUrl), SettingsFile.Open(db, log)))
            Assert.True(first.RunUntil(() => first.Store.GetInt("First") == 1));
        string link = server.Url("/store/grill-masters");

        server.SetFault("*", Fault.Reset);   // offline from now on
        UIImage shown = null!;
        SmallAd promo = null!;
        using var second = new PromoWorld(server, w =>
        {
            var panel = w.Create("AdPanel");
            var image = w.Create("Picture", panel);
            shown = image.AddComponent<UIImage>(i => i.Size = new System.Numerics.Vector2(360, 90));
            // The picture's object starts inactive, so the script has to activate it as well as
            // set its sprite.
            image.SetActive(false);
            panel.AddComponent<smartBannerScript>(b => b.tempImage = shown);
            promo = Promo(w, "SmallAd", server.CatalogueUrl);
        }, SettingsFile.Open(db, log));

        Assert.True(second.RunUntil(() => shown.Sprite != null, 2));
        // Under half a second is before the catalogue step at 1 s, so the picture can only have
        // come from the store.
        Assert.True(second.World.GameTime < 0.5);
        Assert.True(shown.Object.ActiveSelf);
        // Sent at 640x160, kept at the size of its 360x90 place with room for a larger window.
        Assert.Equal((540, 135), (shown.Sprite!.Width, shown.Sprite.Height));
        promo.ShowAdGame();                        // before this run's catalogue step: the link of the first run
        Assert.Equal(link, second.World.Services.OpenedUrls.Single());

        // This runs past the catalogue step at 1 s, which fails because the server resets every
        // connection.
        second.RunFor(1.2);
        Assert.Equal("", second.Store.GetString("linkAd"));   // the offline attempt empties the role's link...
        Assert.Equal(1, second.Store.GetInt("First"));        // ...the cached picture stays...
        promo.ShowAdGame();
        Assert.Equal(new[] { link, link }, second.World.Services.OpenedUrls);   // ...and still opens the game it shows
    }

    [Fact]
    public void Failed_attempts_back_off_from_1_s_doubling_and_start_over_when_the_network_comes_back()
    {
        server.SetFault("*", Fault.Reset);
        SmallAd banner = null!, exit = null!;
        // The Reachable callback reads this variable whenever it is called, so assigning it later
        // is enough to take the machine offline or back online.
        bool online = true;
        // On game time: each answer lands in the frame after its request, so the waits are held to the frame.
        using var p = new PromoWorld(server, w =>
        {
            banner = Promo(w, "SmallAd", server.CatalogueUrl);
            exit = Promo(w, "ExitAd", server.CatalogueUrl);
        }, onGameTime: true);
        p.World.Services.Reachable = () => online;
        // With the longest waits the third failure comes at 1 + 1.25 + 1 + 2.5 + 1 = 6.75 s. With
        // the shortest the fourth attempt starts at 1 + 0.75 + 1 + 1.5 + 1 + 3 = 8.25 s. At 7.5 s
        // there are therefore three failures whatever the jitter.
        p.RunFor(7.5);

        // Each attempt waits 1 s for the catalogue; the waits after failures are 1, 2 and 4 s (each within a
        // quarter): failures at about 1, 3 and 6 s, the fourth attempt not before 8 s.
        Assert.Equal(3, banner.Failures);
        Assert.Equal(3, exit.Failures);
        // Two roles make three attempts each: 6 requests if none is shared, and 3 if both roles
        // share each download.
        Assert.InRange(server.Hits(SampleContent.CataloguePath), 3, 6);
        Assert.Equal("", p.Store.GetString("linkAd"));
        Assert.Equal("", p.Store.GetString("linkAd7"));
        Assert.False(p.Store.HasKey("LoadedImage"));
        Assert.True(p.LoggedLike("No address to fetch"));

        // The machine goes offline and comes back: the waits start over, so the pictures come at once, not in 4 s.
        server.ClearFaults();
        online = false;
        // One frame has to run while offline. Without it the change from offline to online would
        // go unseen and the waits would not start over.
        p.Host.Step();
        online = true;
        Assert.True(p.RunUntil(() => p.Store.GetInt("First") == 1 && p.Store.GetInt("First2Z") == 1, 3));
        Assert.Equal(server.Url("/store/grill-masters"), p.Store.GetString("linkAd"));
        Assert.Equal(0, banner.Failures);
    }

    [Fact]
    public void Stored_pictures_keep_under_the_budget_the_oldest_going_first_and_an_oversized_old_copy_is_dropped_unread()
    {
        using var dir = new TempDir();
        string db = dir.File("settings.db");
        var log = new GameLog();
        // Base64 turns 3 bytes into 4 characters, so 1,500,000 characters need 1,125,000 random
        // bytes. The lengths used here divide evenly and come out exact. Random content also keeps
        // the copies different from one another.
        string Noise(int chars) => Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(chars * 3 / 4));
        using (var host = new HeadlessHost(sc => sc.Register("x", _ => { }), SettingsFile.Open(db, log)))
        {
            host.LoadScene("x");
            // PromoPictures.Store is a static call that is given no store, and its writes are read
            // back from this world's, so the world has to be current before the calls below.
            host.World.MakeCurrent();
            var s = host.World.Store;
            PromoPictures.Store("LoadedImage", "First", Noise(1_500_000), "https://store.example/a");
            PromoPictures.Store("BigLoadedImageZ", "First2Z", Noise(1_500_000), "https://store.example/b");
            // Storing an equal copy again does not make it the newest: LoadedImage is still the
            // first to go when the next picture needs room.
            PromoPictures.Store("LoadedImage", "First", s.GetString("LoadedImage"), "https://store.example/a");   // the same again: no write
            PromoPictures.Store("BigLoadedImage5", "First5", Noise(1_500_000), "https://store.example/c");
            // Three copies would be 4.5 million characters: the oldest went, the newest two stay with their links.
            Assert.Equal(0, s.GetInt("First"));
            Assert.Equal("", s.GetString("LoadedImage"));
            Assert.Equal(1, s.GetInt("First2Z"));
            Assert.Equal("https://store.example/c", s.GetString("linkAd-BigLoadedImage5"));
            // The list runs from oldest to newest and no longer names the dropped picture, so it
            // stays in step with what is stored.
            Assert.Equal("BigLoadedImageZ,BigLoadedImage5", s.GetString("promoPictureOrder"));
            Assert.Contains(host.LogLines, l => l.StartsWith("Promotion picture \"LoadedImage\" dropped from the store", StringComparison.Ordinal));
            // An old version's 5-million-character copy is left over: not stored now, and dropped unread at a start.
            PromoPictures.Store("BigLoadedImageZ3", "First2Z3", Noise(5_000_000), "https://store.example/d");
            // At 5,000,000 characters this copy is over the 4,000,000 budget by itself, so
            // dropping older pictures could not make it fit.
            Assert.False(s.HasKey("BigLoadedImageZ3"));
            // Written straight to the store, past PromoPictures and its budget, to set up the
            // leftover that the next start has to deal with.
            s.SetString("BigLoadedImageZ3", Noise(5_000_000));
            s.SetInt("First2Z3", 1);
        }
        // Two copies of 1.5 million characters and one of 5 million make about 8 million, so the
        // bound leaves some room but not enough for repeated rewrites to pile up.
        Assert.InRange(new FileInfo(db).Length, 0, 12_000_000);

        using var next = new PromoWorld(server, w =>
        {
            // The script is given only its image, so the panel's name is what picks the stored
            // picture: this one leads to BigLoadedImageZ3, where "AdPanel" leads to LoadedImage.
            var frame = w.Create("AdPanelpBigExit3");
            var picture = w.Create("Picture", frame).AddComponent<UIImage>();
            frame.AddComponent<smartBannerScript>(b => b.tempImage = picture);
        }, SettingsFile.Open(db, log));
        next.Host.Step(3);
        Assert.True(next.LoggedLike("Stored picture \"BigLoadedImageZ3\" is 5000000 characters, over the 4000000 kept for all pictures; dropped"));
        // The flag has to go along with the text. A flag left at 1 would promise a picture that is
        // no longer stored.
        Assert.Equal(0, next.Store.GetInt("First2Z3"));
        Assert.Equal("", next.Store.GetString("BigLoadedImageZ3"));
    }

    [Fact]
    public void A_catalogue_slower_than_1_s_finds_no_entries_keeps_the_old_link_and_tries_again()
    {
        // The answer takes 1.5 s, half a second longer than an attempt waits before it reads the
        // entries.
        server.SetFault(SampleContent.CataloguePath, Fault.Slow(1500));
        SmallAd promo = null!;
        using var p = new PromoWorld(server, w => promo = Promo(w, "SmallAd", server.CatalogueUrl));
        // At 1.3 s the first attempt has already failed, the answer is still on its way, and the
        // second attempt cannot start before 1.75 s.
        p.RunFor(1.3);
        Assert.Equal("", p.Store.GetString("linkAd"));
        Assert.Equal("", promo.ImageLink);
        Assert.True(p.LoggedLike("No address to fetch"));
        Assert.False(p.Store.HasKey("LoadedImage"));

        // The next attempt, a moment later, is given the late answer: one download serves both.
        Assert.True(p.RunUntil(() => p.Store.GetInt("First") == 1, 6), string.Join("\n", p.Host.LogLines));
        Assert.Equal(server.Url("/store/grill-masters"), p.Store.GetString("linkAd"));
        // A single request shows that the second attempt used the first download instead of asking
        // again.
        Assert.Equal(1, server.Hits(SampleContent.CataloguePath));
    }

    /// <summary>
    /// A row sets either a fault or a document. A fault spoils the normal catalogue address, while
    /// a document has its own path on the server, which is then used as the catalogue address.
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
        XMLLoader loader = null!;
        AdsXMLLoader big = null!;
        using var p = new PromoWorld(server, w =>
        {
            loader = MoreGames(w).loader;
            big = w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => l.urlXML = url);
            Promo(w, "SmallAd", url);
        }, build: PromoWorld.BuildAt(url));
        // Past 1 s the roles have tried to read their entries, so empty lists and links are a
        // result and not just the starting state.
        p.RunFor(1.6);
        Assert.True(p.RunUntil(() => p.LoggedLike(logged)));

        Assert.Empty(loader.moreGames1);
        Assert.Empty(big.moreGames);
        // With no entries there is no picture address, so nothing under /pictures/ may have been
        // requested.
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("/pictures/", StringComparison.Ordinal));
        Assert.False(p.Store.HasKey("BigLoadedImage"));
        Assert.Equal("", p.Store.GetString("linkAd"));
    }

    [Fact]
    public void An_address_or_answer_with_line_breaks_adds_no_lines_to_the_log()
    {
        // The text begins with a line break, so if it were logged as it stands the rest would look
        // like log entries of its own.
        string forged = "\nCatalogue entry 1 forged\r\nOpening https://evil.example/";
        // The breaks are put in picture addresses and in a link, both as character references and
        // as plain characters, so that several ways into the log are tried: fetching, failing to
        // decode, and opening.
        server.PutText(SampleContent.CataloguePath, $"""
            <data>
              <game><name>A</name><img>{server.Url("/nothing.png")}?x=&#10;{System.Net.WebUtility.HtmlEncode(forged)}</img><link>https://store.example/a</link></game>
              <game1><img>{server.Url("/faults/not-an-image.png")}&#10;forged line</img><link>https://store.example/b&#13;&#10;forged</link><link>x</link></game1>
              <game2><img>x</img><img>{server.Url("/missing")}&#10;Opening https://evil.example/</img><link>https://store.example/c</link><show>1</show></game2>
            </data>
            """);
        SmallAd promo = null!;
        using var p = new PromoWorld(server, w =>
        {
            MoreGames(w);
            promo = Promo(w, "SmallAd", server.CatalogueUrl);
            w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => l.urlXML = server.CatalogueUrl);
        });
        p.RunFor(2.5);
        // The SmallAd's link is field 1 of game1, which holds a carriage return and a line feed,
        // so this step sends such a link through the opening and its log line.
        promo.ShowAdGame();
        // The big ad's loader logs its picture's address: the break in it written as an escape.
        Assert.Contains(p.Host.LogLines, l => l.EndsWith("/missing\\nOpening https://evil.example/", StringComparison.Ordinal));
        Assert.All(p.Host.LogLines, l => Assert.False(l.Contains('\n') || l.Contains('\r'), l));
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Catalogue entry 1 forged", StringComparison.Ordinal) || l.StartsWith("Opening https://evil", StringComparison.Ordinal));
    }

    [Fact]
    public void File_javascript_and_custom_links_are_never_fetched_nor_opened()
    {
        string url = server.Url("/faults/bad-links.xml");
        MoreGameControl panel = null!;
        XMLLoader loader = null!;
        SmallAd promo = null!;
        using var p = new PromoWorld(server, w =>
        {
            (panel, loader) = MoreGames(w);
            promo = Promo(w, "SmallAd", url);
        }, build: PromoWorld.BuildAt(url));
        // Only the third entry has a picture address that may be fetched, so its sprite shows that
        // the list has been worked through.
        Assert.True(p.RunUntil(() => panel.smallImgs[2].Sprite != null));
        // The SmallAd reads its link 1 s into its attempt, so more time is needed before the
        // stored link can be checked.
        p.RunFor(1.2);

        // Entries with unusable addresses stay in the list, so the later ones keep their positions
        // and slots.
        Assert.Equal(3, loader.moreGames1.Count);
        Assert.Null(panel.smallImgs[0].Sprite);
        Assert.Null(panel.smallImgs[1].Sprite);
        Assert.True(p.LoggedLike("Only http and https addresses are fetched, not \"file:///etc/passwd\""));
        // The link is stored just as the catalogue gave it. It is refused only on opening, so code
        // that reads this key must not take it for a web address.
        Assert.Equal("javascript:alert(1)", p.Store.GetString("linkAd"));
        for (int i = 0; i < 3; i++) panel.ShowMoreGame(i);
        promo.ShowAdGame();
        Assert.Empty(p.World.Services.OpenedUrls);
        // The server's own record confirms it from the other side: apart from the catalogue, only
        // picture paths were asked for.
        Assert.All(server.Requests, r => Assert.True(r == "/faults/bad-links.xml" || r.StartsWith("/pictures/", StringComparison.Ordinal), r));
    }
}
