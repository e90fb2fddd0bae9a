/*
 * Runs as two chained routines: the first fetches the catalogue on waking, fills moreGames and
 * stores the first entry's link, and the second fetches that entry's picture, opens the ad panel
 * with it and stores it. A failed catalogue download ends the chain before any setting changes.
 */
using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>Serves the loading screen's big ad panel: the catalogue's "game2" entries, the first one's link and picture.</summary>
public class AdsXMLLoader : Script
{
    public AdPanelControl? adPanelCtrl;
    public List<MoreGameInfo> moreGames = new();
    public string urlXML = "";
    public string xmlPathPattern = "";
    public UIImage? BigAdImage;

    protected override void Awake() => StartRoutine(DownloadAndSaveXML());

    IEnumerator DownloadAndSaveXML()
    {
        using var www = WebRequest.Get(urlXML);
        yield return www.Send().Wait();
        if (www.Error != null)
        {
            Log.Write("Error");
            yield break;
        }
        var doc = Catalogue.Parse(www.Text, urlXML);
        xmlPathPattern = "//data/game2";
        // Entries skips anything with fewer than four fields, which keeps f[3] in range. Fields A,
        // B, C, D give name A, both images B, link C and isAdShow D.
        foreach (var f in Catalogue.Entries(doc, xmlPathPattern, 4))
            moreGames.Add(new MoreGameInfo { name = f[0], potImg = f[1], landImg = f[1], link = f[2], isAdShow = f[3] });
        if (moreGames.Count == 0) yield break;
        // Stored before the picture is fetched, so if that download fails the new link stays
        // beside whatever picture was saved earlier.
        SettingsStore.SetString(Keys.LinkAd, moreGames[0].link);
        StartRoutine(GetGameSpr(moreGames[0].potImg));
    }

    public IEnumerator GetGameSpr(string url)
    {
        Log.Write(url);
        using var www = WebRequest.GetPicture(url, keepJpeg: true);
        yield return www.Send().Wait();
        if (www.Error != null || www.Texture == null)
        {
            Log.Write("Error");
            yield break;
        }
        var sprite = www.Texture;
        adPanelCtrl?.LoadGameSpr(sprite);
        SettingsStore.SetString(Keys.BigLoadedImage, Pictures.ToBase64Jpeg(sprite));
        SettingsStore.SetInt(Keys.First2, 1);
        Log.Write("AD has loaded");
        if (BigAdImage != null)
        {
            BigAdImage.Sprite = sprite;
            BigAdImage.Tint = Color.White;
        }
    }
}
