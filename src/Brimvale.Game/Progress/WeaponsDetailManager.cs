namespace Brimvale.Game.Progress;

/// <summary>
/// Gun names, attachment lines and ammunition packs by gun index (weapon number − 1), plus the names of the
/// ammunition and melee tabs' items. Read from content/tables/gundetails.json.
/// </summary>
public sealed class WeaponsDetailManager : ITable
{
    public const string FileName = "tables/gundetails.json";

    public List<WeaponDetail> gunsDetail = new();
    public List<string> ammosName = new();
    public List<string> melleName = new();

    string _file = FileName;

    /// <summary>The shipped gun details.</summary>
    public static WeaponsDetailManager shipped => DesignerTable.Load<WeaponsDetailManager>(FileName);

    public void Loaded(string file)
    {
        _file = file;
        gunsDetail ??= new();
        ammosName ??= new();
        melleName ??= new();
    }

    /// <summary>Entry <paramref name="ind"/> of the gun details (an empty row, logged, when there is none).</summary>
    public WeaponDetail Gun(int ind) => DesignerTable.At(gunsDetail, ind, _file, nameof(gunsDetail), default(WeaponDetail));

    /// <summary>Name on a tab (<see cref="ItemTab"/>): gun, melee item or ammunition item; any other tab: the empty text.</summary>
    public string GetWeaponName(int tap, int ind) => tap switch
    {
        ItemTab.Gun => Gun(ind).gunName ?? "",
        ItemTab.Melle => DesignerTable.At(melleName, ind, _file, nameof(melleName), ""),
        ItemTab.Ammo => DesignerTable.At(ammosName, ind, _file, nameof(ammosName), ""),
        _ => "",
    };

    public string GetSilencerDetail(int ind) => Gun(ind).silencer ?? "";

    public string GetThumbGripDetail(int ind) => Gun(ind).thumgrip ?? "";

    public string GetScopeDeatil(int ind) => Gun(ind).scope ?? "";
}
