using Plateful.Engine;
using Plateful.Game.Frontend;

namespace Plateful.Game.Ads;

/// <summary>The big ad panel the loading screen shows before a scene change: the picture the loader fetched, the
/// stored link on a tap, and the scene change going on when it is closed.</summary>
public class AdPanelControl : Script
{
    public AdsXMLLoader? adXmlLdr;
    public LoadSceneControl? loadCtrl;
    public SceneObject? loadBG;
    public SceneObject? loadTxt;
    public SceneObject? adBG;
    public UIImage? gameImg;
    public List<SceneObject> ne = new();
    public UIImage? tempImage;
    public Texture? prevUserPhoto;

    public void LoadGameSpr(Texture sprite)
    {
        if (gameImg != null)
        {
            gameImg.Sprite = sprite;
            gameImg.Tint = Color.White;
        }
        ShowAdBG();
    }

    public void ShowAdBG()
    {
        loadBG?.SetActive(false);
        loadTxt?.SetActive(false);
        adBG?.SetActive(true);
    }

    /// <summary>The close control: the scene change the loading screen is holding goes on.</summary>
    public void CloseAndLoadScene()
    {
        if (loadCtrl != null) loadCtrl.StartRoutine(loadCtrl.GotoScene(loadCtrl.toBeloadScene));
    }

    /// <summary>Opens the store link of the game the panel shows (the loader's first entry), but only once this
    /// run's loader has an entry. Not "linkAd", which the promotion banner writes too: the panel would then open
    /// the banner's game.</summary>
    public void ShowAdGame()
    {
        if (adXmlLdr != null && adXmlLdr.moreGames.Count > 0)
            World.Current.Services.OpenUrl(adXmlLdr.moreGames[0].link);
    }

    /// <summary>Whether the panel has anything to show: the picture of its game has arrived in this run.</summary>
    public bool HasPicture => adXmlLdr?.picture != null;
}
