using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>The product record on every product template: price and the ingredient ids bottom to top.</summary>
public class ProductManager : Script
{
    public int price = 100;
    public int totalIngredients;
    public int[] ingredientsIDs = Array.Empty<int>();
}
