namespace Plateful.Game.Scenes.Frontend;

public static partial class FrontendScenes
{
    /// <summary>The front end's scenes get their ad and promotion pieces from the ads building blocks.</summary>
    static partial void AddAdPanels(AdPlaces places) => Plateful.Game.Scenes.Ads.AdScenes.AddTo(places);
}
