using System.Collections;
using Plateful.Engine;
using Plateful.Game.Build;

namespace Plateful.Game.Ads;

/// <summary>Fills the more-games panel: the catalogue's "game" entries and one small picture per game. A catalogue
/// that cannot be had when the panel's scene starts fills the list when one arrives later (another reader's
/// download), so the panel shows its games then.</summary>
public class XMLLoader : Script
{
    public MoreGameControl? moregameCtrl;
    public List<MoreGameInfo1> moreGames1 = new();
    public string urlXML1 = "";

    /// <summary>Slots whose picture fetch has finished, shown or failed (the panel stops its spinner there).</summary>
    public readonly HashSet<int> picturesDone = new();

    protected override void Start()
    {
        // The build's catalogue address, whatever the scene gave.
        urlXML1 = BuildSettings.Current.CatalogueUrl;
        StartRoutine(DownloadAndSaveXML1());
    }

    IEnumerator DownloadAndSaveXML1()
    {
        var feed = CatalogueFeed.Of(Object.World!);
        CatalogueAnswer? answer = null;
        feed.Fetch(urlXML1, a => answer = a);
        yield return new WaitUntil(() => answer != null);
        if (answer!.Error != null)
        {
            Log.Write("Error");
            yield return new WaitUntil(() => feed.Latest(urlXML1) != null);
            answer = feed.Latest(urlXML1);
        }
        Fill(answer!);
    }

    void Fill(CatalogueAnswer answer)
    {
        foreach (var f in Catalogue.Entries(answer, "game", 3))
            moreGames1.Add(new MoreGameInfo1 { name = f[0], img = f[1], link = f[2] });
        LoadSmallSprs();
    }

    /// <summary>One picture per slot the panel has: a catalogue listing thousands of games fetches no more than that.</summary>
    public void LoadSmallSprs()
    {
        int slots = moregameCtrl?.smallImgs.Count ?? moreGames1.Count;
        for (int i = 0; i < moreGames1.Count && i < slots; i++) StartRoutine(GetSmallSpr(i, moreGames1[i].img));
    }

    public IEnumerator GetSmallSpr(int id, string url)
    {
        var (w, h) = PromoPictures.Box(moregameCtrl != null && id < moregameCtrl.smallImgs.Count ? moregameCtrl.smallImgs[id] : null);
        using var www = WebRequest.GetPicture(url, fitWidth: w, fitHeight: h);
        yield return www.Send().Wait();
        picturesDone.Add(id);
        if (www.Error != null || www.Texture == null)
        {
            Log.Write("Error");
            yield break;
        }
        moregameCtrl?.LoadSmallSpr(id, www.Texture);
    }
}
