using System.Collections;
using System.Xml;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>
/// One promotion picture. Its role is the name of its image's object ("SmallAd", "BigBanner", "ExitAd", "ExitAd2",
/// "ExitAd3"): each attempt reads the catalogue for the role's picture and store link, stores the link, fetches the
/// picture, shows it and caches it; a failed picture fetch starts the next attempt. A tap opens the role's stored link.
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
    public XmlDocument? xmlDoc;
    public UIImage? BigAdImage;
    public IReadOnlyList<XmlNode> myNodeList = Array.Empty<XmlNode>();
    public Texture? tempSpr;

    double nextAttemptAt = double.NegativeInfinity;

    string Role => BigAdImage?.Object.Name ?? "";

    protected override void Start()
    {
        StartRoutine(DownloadAndSaveXML());
        StartRoutine(waitForExit());
        if (Role == "ExitAd" && SettingsStore.HasKey(Keys.ExitImageisLaoded)) adText?.SetActive(true);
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
        xmlDoc = SafeXml.NewDocument();
        StartRoutine(GetText2(url));
        yield return new WaitSeconds(1f);

        myNodeList = SafeXml.Select(xmlDoc, "//data/game1");
        if (BigAdImage != null && SceneObject.Alive(BigAdImage.Object))
        {
            switch (Role)
            {
                case "SmallAd": Read(myNodeList, imageAt: 0, linkAt: 1, Keys.LinkAd); break;
                case "ExitAd": Read(SafeXml.Select(xmlDoc, "//data/game1"), 0, 2, Keys.LinkAd7); break;
                case "ExitAd2": Read(SafeXml.Select(xmlDoc, "//data/game2"), 0, 2, Keys.LinkAd8); break;
                case "ExitAd3": Read(SafeXml.Select(xmlDoc, "//data/game3"), 0, 2, Keys.LinkAd9); break;
                case "BigBanner": Read(myNodeList, 1, 2, Keys.LinkAd3); break;
            }
        }
        StartRoutine(GetText(ImageLink));
        yield return new WaitSeconds(0.5f);
    }

    /// <summary>Every entry in turn overwrites the picture address and link, so the last one decides; then the link is stored.</summary>
    void Read(IReadOnlyList<XmlNode> entries, int imageAt, int linkAt, string key)
    {
        int needed = Math.Max(imageAt, linkAt) + 1;
        foreach (var entry in entries)
        {
            var f = SafeXml.Fields(entry);
            if (f.Count < needed)
            {
                Log.Write($"Catalogue entry \"{entry.Name}\" has {f.Count} fields, {needed} needed for \"{Role}\"; skipped");
                continue;
            }
            ImageLink = f[imageAt];
            tempLink = f[linkAt];
        }
        SettingsStore.SetString(key, tempLink);
    }

    /// <summary>Fetches the catalogue into the document that <see cref="xmlDoc"/> holds when the answer arrives.</summary>
    public IEnumerator GetText2(string address)
    {
        using var req = WebRequest.Get(address);
        yield return req.Send().Wait();
        if (req.ConnectionFailed)
        {
            Log.Write(req.Error!);
            yield break;
        }
        txt = req.Text;
        var doc = xmlDoc;
        if (doc != null && !SafeXml.TryLoad(doc, txt, out var why)) Log.Write($"Catalogue {address} is not usable XML: {why}");
    }

    /// <summary>Fetches the picture; a failure starts the next attempt.</summary>
    public IEnumerator GetText(string address)
    {
        var req = WebRequest.GetPicture(address, keepJpeg: true);
        yield return req.Send().Wait();
        if (req.Error == null && req.Texture != null)
        {
            tempSpr = req.Texture;
            LoadGameSpr(tempSpr);
        }
        else
        {
            Log.Write(req.Error ?? "No picture");
            StartRoutine(DownloadAndSaveXML());
        }
        req.Dispose();
    }

    /// <summary>Shows the picture and caches it under the role's keys.</summary>
    public void LoadGameSpr(Texture sprite)
    {
        if (BigAdImage == null) return;
        BigAdImage.Sprite = sprite;
        BigAdImage.Enabled = true;
        BigAdImage.Object.SetActive(true);
        BigAdImage.Tint = Color.White;
        BigAdImage.ReactsToTouches = true;
        switch (Role)
        {
            case "SmallAd":
                SettingsStore.SetInt(Keys.First, 1);
                SettingsStore.SetString(Keys.LoadedImage, Pictures.ToBase64Jpeg(sprite));
                break;
            case "ExitAd":
                SettingsStore.SetString(Keys.BigLoadedImageZ, Pictures.ToBase64Jpeg(sprite));
                SettingsStore.SetInt(Keys.First2Z, 1);
                adText?.SetActive(true);
                SettingsStore.SetInt(Keys.ExitImageisLaoded, 1);
                break;
            case "ExitAd2":
                SettingsStore.SetString(Keys.BigLoadedImageZ2, Pictures.ToBase64Jpeg(sprite));
                SettingsStore.SetInt(Keys.First2Z2, 1);
                break;
            case "ExitAd3":
                SettingsStore.SetString(Keys.BigLoadedImageZ3, Pictures.ToBase64Jpeg(sprite));
                SettingsStore.SetInt(Keys.First2Z3, 1);
                break;
            case "BigBanner":
                SettingsStore.SetString(Keys.BigLoadedImage5, Pictures.ToBase64Jpeg(sprite));
                SettingsStore.SetInt(Keys.First5, 1);
                BigAdImage.Sprite = tempSpr;
                BigAdImage.Tint = Color.White;
                var parent = BigAdImage.Object.Parent;
                var parentImage = parent?.GetComponent<UIImage>();
                if (parentImage != null) parentImage.Tint = Color.White;
                if (parent != null && parent.ChildCount > 1) parent.GetChild(1).SetActive(true);
                BigAdImage.ReactsToTouches = true;
                break;
        }
    }

    /// <summary>Opens the role's stored link (so a link from an earlier run works before this run's catalogue arrives).</summary>
    public void ShowAdGame()
    {
        string? key = Role switch
        {
            "SmallAd" => Keys.LinkAd,
            "ExitAd" => Keys.LinkAd7,
            "ExitAd2" => Keys.LinkAd8,
            "ExitAd3" => Keys.LinkAd9,
            "BigBanner" => Keys.LinkAd3,
            _ => null,
        };
        if (key != null) World.Current.Services.OpenUrl(SettingsStore.GetString(key));
    }
}
