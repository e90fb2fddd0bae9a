using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>The more-games panel: a picture slot per catalogue game, each with a loading placeholder until its picture
/// arrives, and a button per game that opens its store link.</summary>
public class MoreGameControl : Script
{
    public XMLLoader? xmlldr;
    public SceneObject? content;
    public SceneObject? startPos;
    public SceneObject? endPos;
    public SceneObject? dot;
    public UIScrollbar? myScrollBar;
    public List<UIImage> bigImgs = new();
    public List<UIImage> smallImgs = new();
    public List<SceneObject> loadObjs = new();
    public List<Texture> dotSprs = new();
    public bool isRightGroupVisible;
    public Vector3 contentStartPos;

    /// <summary>Opens game n's store link; nothing for a position the list does not have.</summary>
    public void ShowMoreGame(int n)
    {
        var list = xmlldr?.moreGames1;
        if (list == null || n < 0 || n >= list.Count) return;
        World.Current.Services.OpenUrl(list[n].link);
    }

    public void LoadSmallSpr(int id, Texture sprite)
    {
        if (id < 0 || id >= smallImgs.Count) return;
        smallImgs[id].Sprite = sprite;
        if (id < loadObjs.Count) loadObjs[id].SetActive(false);
    }

    public void InitMyScrollBar()
    {
        if (myScrollBar != null) myScrollBar.Value = 0;
    }

    public void ShowRightGroup() => isRightGroupVisible = true;

    public void ShowLeftGroup() => isRightGroupVisible = false;
}

/// <summary>Show and hide operations that the menu's buttons use for its panels.</summary>
public class PanelHandler : Script
{
    public SceneObject? privacyPanel;
    public SceneObject? moregamePanel;
    public SceneObject? bigAdPanel;
    public SceneObject? learnMorePanel;
    public Vector3 startPos;
    public SceneObject? panelChild;

    public SceneObject? ChoosePanel(string name) => name switch
    {
        "Privacy" => privacyPanel,
        "Moregame" => moregamePanel,
        "BigAd" => bigAdPanel,
        "Learn" => learnMorePanel,
        _ => null,
    };

    /// <summary>Opens a closed panel in its start pose: no size, turned half a revolution (its opening animation
    /// takes it from there). An open panel is left as it is.</summary>
    public void ShowObj(SceneObject obj)
    {
        if (obj.ActiveSelf) return;
        obj.SetActive(true);
        obj.LocalScale = Vector3.Zero;
        obj.EulerAngles = new Vector3(0, 0, 180);
    }

    public void SetPosition(SceneObject obj) => startPos = obj.Position;

    public void HideMe(SceneObject obj) => obj.SetActive(false);

    public void HideMeMove(SceneObject obj)
    {
        obj.Position = startPos;
        obj.SetActive(false);
    }

    public void HidePanel(string name)
    {
        var panel = ChoosePanel(name);
        if (panel != null && panel.ChildCount > 0) panelChild = panel.GetChild(0);
    }

    public void ShowPanel(string name) { }
}

/// <summary>The menu's panel chooser without the "Learn" panel.</summary>
public class PanelControl : Script
{
    public PanelHandler? panelHndlr;
    public SceneObject? privacyPanel;
    public SceneObject? moregamePanel;
    public SceneObject? bigAdPanel;

    public SceneObject? ChoosePanel(string name) => name switch
    {
        "Privacy" => privacyPanel,
        "Moregame" => moregamePanel,
        "BigAd" => bigAdPanel,
        _ => null,
    };

    public void ShowPanel(string name) { }
}
