using System.Collections;
using Plateful.Engine;
using Plateful.Game.Settings;

namespace Plateful.Game.Ads;

/// <summary>Fills the more-games panel: the catalogue's "game" entries and one small picture per game.</summary>
public class XMLLoader : Script
{
    public MoreGameControl? moregameCtrl;
    public List<MoreGameInfo1> moreGames1 = new();
    public string urlXML1 = "";

    protected override void Start()
    {
        // The build's catalogue address, whatever the scene gave.
        urlXML1 = BuildSettings.Current.CatalogueUrl;
        StartRoutine(DownloadAndSaveXML1());
    }

    IEnumerator DownloadAndSaveXML1()
    {
        using var www = WebRequest.Get(urlXML1);
        yield return www.Send().Wait();
        if (www.Error != null)
        {
            Log.Write("Error");
            yield break;
        }
        var doc = Catalogue.Parse(www.Text, urlXML1);
        foreach (var f in Catalogue.Entries(doc, "//data/game", 3))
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
        using var www = WebRequest.GetPicture(url);
        yield return www.Send().Wait();
        if (www.Error != null || www.Texture == null)
        {
            Log.Write("Error");
            yield break;
        }
        moregameCtrl?.LoadSmallSpr(id, www.Texture);
    }
}
