using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>Serves the loading screen's big ad panel: the catalogue's "game2" entries, the first one's link and
/// picture. A catalogue that cannot be had at first is read when one arrives later.</summary>
public class AdsXMLLoader : Script
{
    public AdPanelControl? adPanelCtrl;
    public List<MoreGameInfo> moreGames = new();
    public string urlXML = "";
    public string xmlPathPattern = "";
    public UIImage? BigAdImage;

    /// <summary>The picture of the first entry, once it has arrived in this run (the panel shows only then).</summary>
    public Texture? picture;

    protected override void Awake() => StartRoutine(DownloadAndSaveXML());

    IEnumerator DownloadAndSaveXML()
    {
        var feed = CatalogueFeed.Of(Object.World!);
        CatalogueAnswer? answer = null;
        feed.Fetch(urlXML, a => answer = a);
        yield return new WaitUntil(() => answer != null);
        if (answer!.Error != null)
        {
            Log.Write("Error");
            yield return new WaitUntil(() => feed.Latest(urlXML) != null);
            answer = feed.Latest(urlXML)!;
        }
        xmlPathPattern = "//data/game2";
        foreach (var f in Catalogue.Entries(answer, "game2", 4))
            moreGames.Add(new MoreGameInfo { name = f[0], potImg = f[1], landImg = f[1], link = f[2], isAdShow = f[3] });
        if (moreGames.Count == 0) yield break;
        SettingsStore.SetString(Keys.LinkAd, moreGames[0].link);
        StartRoutine(GetGameSpr(moreGames[0].potImg));
    }

    public IEnumerator GetGameSpr(string url)
    {
        Log.Write(Printable.Of(url));
        var (w, h) = PromoPictures.Box(adPanelCtrl?.gameImg);
        using var www = WebRequest.GetPicture(url, keepJpeg: true, fitWidth: w, fitHeight: h);
        yield return www.Send().Wait();
        if (www.Error != null || www.Texture == null)
        {
            Log.Write("Error");
            yield break;
        }
        var sprite = www.Texture;
        picture = sprite;
        adPanelCtrl?.LoadGameSpr(sprite);
        PromoPictures.Store(Keys.BigLoadedImage, Keys.First2, Pictures.ToBase64Jpeg(sprite), moreGames[0].link);
        Log.Write("AD has loaded");
        if (BigAdImage != null)
        {
            BigAdImage.Sprite = sprite;
            BigAdImage.Tint = Color.White;
        }
    }
}
