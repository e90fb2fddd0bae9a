using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>
/// One promotion picture. Its role is the name of its image's object ("SmallAd", "BigBanner", "ExitAd", "ExitAd2",
/// "ExitAd3"): each attempt reads the catalogue for the role's picture and store link, stores the link, fetches the
/// picture, shows it and caches it; a failed picture fetch starts the next attempt after a wait that doubles with
/// each failure (1 s up to 5 minutes, see <see cref="Backoff"/>), so a machine offline for an hour asks a few dozen
/// times, not thousands. A tap opens the link of the game the picture shows.
/// </summary>
public class SmallAd : Script
{
    /// <summary>Attempts of one component never start closer together than this (seconds of game time), however
    /// many of them are failing at once.</summary>
    public const float MinAttemptSpacing = 1f;

    public SceneObject? adText;
    public string url = "";
    public bool UseLink1;
    public string xmlPathPattern = "";
    public string tempLink = "";
    public string ImageLink = "";
    public WebRequest? www;
    public string txt = "";
    /// <summary>The catalogue of the current attempt: none until a download lands while it runs.</summary>
    public CatalogueAnswer? xmlDoc;
    public IReadOnlyList<IReadOnlyList<string>> myNodeList = Array.Empty<IReadOnlyList<string>>();
    public Texture? tempSpr;

    double nextAttemptAt = double.NegativeInfinity;
    /// <summary>The link of the game whose picture this run fetched and shows, or null while none has come.</summary>
    string? shownLink;
    Backoff? backoff;
    bool retryWaiting;

    string Role => BigAdImage?.Object.Name ?? "";

    public UIImage? BigAdImage;

    /// <summary>The role's stored picture and flag, and its link key.</summary>
    (string Picture, string Flag, string Link)? Keyed => Role switch
    {
        "SmallAd" => (Keys.LoadedImage, Keys.First, Keys.LinkAd),
        "ExitAd" => (Keys.BigLoadedImageZ, Keys.First2Z, Keys.LinkAd7),
        "ExitAd2" => (Keys.BigLoadedImageZ2, Keys.First2Z2, Keys.LinkAd8),
        "ExitAd3" => (Keys.BigLoadedImageZ3, Keys.First2Z3, Keys.LinkAd9),
        "BigBanner" => (Keys.BigLoadedImage5, Keys.First5, Keys.LinkAd3),
        _ => null,
    };

    /// <summary>Failed attempts since the last success (a diagnostic).</summary>
    public int Failures => backoff?.Failures ?? 0;

    protected override void Start()
    {
        // Seeded by the role, so a recorded run waits the same again and the roles do not knock in step.
        backoff = new Backoff(StableHash(Role));
        StartRoutine(DownloadAndSaveXML());
        StartRoutine(waitForExit());
        if (Role == "ExitAd" && SettingsStore.HasKey(Keys.ExitImageisLaoded)) adText?.SetActive(true);
    }

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h;
    }

    public IEnumerator waitForExit()
    {
        yield return new WaitSeconds(10f);
        StartRoutine(waitForAds());
    }

    public IEnumerator waitForAds()
    {
        yield return new WaitSeconds(25f);
        StartRoutine(DownloadAndSaveXML());
    }

    /// <summary>One attempt: the catalogue step, then the picture.</summary>
    public IEnumerator DownloadAndSaveXML()
    {
        double now = World.Current.GameTime;
        if (now < nextAttemptAt) yield return new WaitSeconds((float)(nextAttemptAt - now));
        nextAttemptAt = World.Current.GameTime + MinAttemptSpacing;

        www = WebRequest.Get(url);
        if (www.Error != null)
        {
            Log.Write("Error");
            StartRoutine(waitForAds());
            yield return new WaitSeconds(0.5f);
            yield break;
        }
        xmlDoc = null;
        StartRoutine(GetText2(url));
        yield return new WaitSeconds(1f);

        myNodeList = xmlDoc?.Entries.Of("game1") ?? Array.Empty<IReadOnlyList<string>>();
        if (BigAdImage != null && SceneObject.Alive(BigAdImage.Object))
        {
            switch (Role)
            {
                case "SmallAd": Read(myNodeList, imageAt: 0, linkAt: 1, Keys.LinkAd); break;
                case "ExitAd": Read(xmlDoc?.Entries.Of("game1"), 0, 2, Keys.LinkAd7); break;
                case "ExitAd2": Read(xmlDoc?.Entries.Of("game2"), 0, 2, Keys.LinkAd8); break;
                case "ExitAd3": Read(xmlDoc?.Entries.Of("game3"), 0, 2, Keys.LinkAd9); break;
                case "BigBanner": Read(myNodeList, 1, 2, Keys.LinkAd3); break;
            }
        }
        StartRoutine(GetText(ImageLink));
        yield return new WaitSeconds(0.5f);
    }

    /// <summary>Every entry in turn overwrites the picture address and link, so the last one decides; then the link is stored.</summary>
    void Read(IReadOnlyList<IReadOnlyList<string>>? entries, int imageAt, int linkAt, string key)
    {
        int needed = Math.Max(imageAt, linkAt) + 1, skipped = 0;
        foreach (var f in entries ?? Array.Empty<IReadOnlyList<string>>())
        {
            if (f.Count < needed)
            {
                if (skipped++ == 0) Log.Write($"Catalogue entry with {f.Count} fields, {needed} needed for \"{Role}\"; skipped");
                continue;
            }
            ImageLink = f[imageAt];
            tempLink = f[linkAt];
        }
        if (skipped > 1) Log.Write($"Catalogue: {skipped - 1} more entries with fewer than {needed} fields skipped for \"{Role}\"");
        SettingsStore.SetString(key, tempLink);
    }

    /// <summary>Fetches the catalogue (the download the readers share); it becomes the document of whichever
    /// attempt is under way when it arrives.</summary>
    public IEnumerator GetText2(string address)
    {
        CatalogueAnswer? answer = null;
        CatalogueFeed.Of(Object.World!).Fetch(address, a => answer = a);
        yield return new WaitUntil(() => answer != null);
        if (answer!.ConnectionFailed)
        {
            Log.Write(answer.Error!);
            yield break;
        }
        txt = answer.Text;
        xmlDoc = answer;
    }

    /// <summary>Fetches the picture, kept at the size it is shown at; a failure starts the next attempt after the
    /// back-off's wait, cut short when the network comes back.</summary>
    public IEnumerator GetText(string address)
    {
        string link = tempLink;
        var (w, h) = PromoPictures.Box(BigAdImage);
        var req = WebRequest.GetPicture(address, keepJpeg: true, fitWidth: w, fitHeight: h);
        yield return req.Send().Wait();
        if (req.Error == null && req.Texture != null)
        {
            backoff?.Succeeded();
            tempSpr = req.Texture;
            shownLink = link;
            LoadGameSpr(tempSpr);
        }
        else
        {
            Log.Write(string.IsNullOrEmpty(req.Error) ? "No picture" : req.Error);
            if (!retryWaiting) StartRoutine(RetryLater());
        }
        req.Dispose();
    }

    /// <summary>One retry at a time: attempts that fail while a retry waits leave it to that one.</summary>
    IEnumerator RetryLater()
    {
        retryWaiting = true;
        var services = World.Current.Services;
        backoff!.CameBack(services.Reachable());
        double until = World.Current.GameTime + backoff.Failed();
        yield return new WaitUntil(() => World.Current.GameTime >= until || backoff.CameBack(services.Reachable()));
        retryWaiting = false;
        StartRoutine(DownloadAndSaveXML());
    }

    /// <summary>Shows the picture and caches it under the role's keys, with the link of the game it shows.</summary>
    public void LoadGameSpr(Texture sprite)
    {
        if (BigAdImage == null) return;
        BigAdImage.Sprite = sprite;
        BigAdImage.Enabled = true;
        BigAdImage.Object.SetActive(true);
        BigAdImage.Tint = Color.White;
        BigAdImage.ReactsToTouches = true;
        if (Keyed is not { } k) return;
        string link = shownLink ?? tempLink;
        switch (Role)
        {
            case "ExitAd":
                PromoPictures.Store(k.Picture, k.Flag, Pictures.ToBase64Jpeg(sprite), link, () => SettingsStore.SetInt(Keys.ExitImageisLaoded, 1));
                adText?.SetActive(true);
                break;
            case "BigBanner":
                PromoPictures.Store(k.Picture, k.Flag, Pictures.ToBase64Jpeg(sprite), link);
                BigAdImage.Sprite = tempSpr;
                BigAdImage.Tint = Color.White;
                var parent = BigAdImage.Object.Parent;
                var parentImage = parent?.GetComponent<UIImage>();
                if (parentImage != null) parentImage.Tint = Color.White;
                if (parent != null && parent.ChildCount > 1) parent.GetChild(1).SetActive(true);
                BigAdImage.ReactsToTouches = true;
                break;
            default:
                PromoPictures.Store(k.Picture, k.Flag, Pictures.ToBase64Jpeg(sprite), link);
                break;
        }
    }

    /// <summary>Opens the store link of the game the picture shows: the one this run fetched it with, else the one
    /// stored with the cached copy on show, else (a store from before links were kept with pictures) the role's
    /// stored link. A link from an earlier run so works before this run's catalogue has arrived, and a failing
    /// attempt that empties the role's link cannot leave the picture opening nothing, or another game.</summary>
    public void ShowAdGame()
    {
        if (Keyed is not { } k) return;
        var link = shownLink ?? PromoPictures.LinkOf(k.Picture) ?? SettingsStore.GetString(k.Link);
        World.Current.Services.OpenUrl(link);
    }
}
