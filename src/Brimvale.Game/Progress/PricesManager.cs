namespace Brimvale.Game.Progress;

/// <summary>
/// Coin prices of the guns, their ammunition packs and the melee items, by gun index (weapon number − 1; index 0
/// exists but no page shows it). Read from content/tables/prices.json.
/// </summary>
public sealed class PricesManager : ITable
{
    public const string FileName = "tables/prices.json";

    public List<int> gunsPrices = new();
    public List<int> ammosPrices = new();
    public List<int> mellePrices = new();

    string _file = FileName;

    /// <summary>The shipped price table.</summary>
    public static PricesManager shipped => DesignerTable.Load<PricesManager>(FileName);

    public void Loaded(string file)
    {
        _file = file;
        gunsPrices ??= new();
        ammosPrices ??= new();
        mellePrices ??= new();
    }

    /// <summary>Price on a tab (<see cref="ItemTab"/>): gun, melee item or ammunition pack; any other tab: 0.</summary>
    public int GetWeaponPrice(int tapNo, int ind) => tapNo switch
    {
        ItemTab.Gun => DesignerTable.At(gunsPrices, ind, _file, nameof(gunsPrices), 0),
        ItemTab.Melle => DesignerTable.At(mellePrices, ind, _file, nameof(mellePrices), 0),
        ItemTab.Ammo => DesignerTable.At(ammosPrices, ind, _file, nameof(ammosPrices), 0),
        _ => 0,
    };
}
