using System.Collections;
using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// The loading screen that scene controls change scene through: after a wait, or, when a promotion panel is
/// attached, only once that panel has been closed.
/// </summary>
public class LoadSceneControl : Script
{
    public UIText? OPTxt;
    /// <summary>The promotion panel's controller; scene changes wait for the panel while it is set.</summary>
    public Script? adPanelCtrl;
    public SceneObject? winParticle;
    public SceneObject? loadPanel;
    public float delayTime;
    public int txtC;
    public string toBeloadScene = "";

    public void LoadScene(string str)
    {
        if (adPanelCtrl != null)
        {
            toBeloadScene = str;
            Log.Write("showing load Panel 1");
            CallIntilAd();
            return;
        }
        Log.Write("showing load Panel 2");
        StartRoutine(GotoScene(str));
    }

    public void LoadSceneWithAds(string str) => StartRoutine(GotoSceneWithAds(str));

    public IEnumerator GotoScene(string str)
    {
        yield return new WaitSeconds(delayTime);
        Scene.Load(str);
    }

    public IEnumerator GotoSceneWithAds(string str)
    {
        yield return new WaitSeconds(delayTime);
        Scene.Load(str);
        Object.SetActive(false);
    }

    public void LoadSceneAfterAd() => StartRoutine(GotoScene(toBeloadScene));

    public void CallIntilAd()
    {
        Log.Write("Init called");
        ShowLoadPanel();
    }

    public void ShowLoadPanel()
    {
        Log.Write("showing load Panel");
        loadPanel?.SetActive(true);
    }

    public void HideLoadPanel() => loadPanel?.SetActive(false);

    public void LoadSceneAfterAdMobAd()
    {
        HideLoadPanel();
        if (adPanelCtrl == null)
        {
            Log.Write("Loading screen: no promotion panel to show");
            return;
        }
        adPanelCtrl.Object.SetActive(true);
    }

    public void AdOPened()
    {
        txtC++;
        if (OPTxt != null) OPTxt.Text = "Ad Opened:" + txtC.ToString(CultureInfo.InvariantCulture);
    }
}
