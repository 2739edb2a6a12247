using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Enemies;

/// <summary>
/// A cover position. Designers link it to its neighbours on four sides (only the first entry of each list
/// counts) and put trigger volumes (<see cref="HiddingTrigger"/>) under it; when the player walks into one,
/// the soldier holding the point is alerted and told to move. At most one soldier holds a point.
/// </summary>
public sealed class HiddingPoint : Behaviour
{
    public List<PointDetail> leftSide = new();
    public List<PointDetail> rightSide = new();
    public List<PointDetail> forwardSide = new();
    public List<PointDetail> backwardSide = new();
    /// <summary>Where a soldier holding this point stands; the destination when moving here.</summary>
    public GameObject? frontEnd;
    /// <summary>Further marker spots for the level designer.</summary>
    public GameObject? backEnd, LeftEnd, rightEnd;
    /// <summary>The soldier holding the point; null when free.</summary>
    public JAI? currentOccupiedPlayer;

    /// <summary>The point's marker is for the editor of the level only.</summary>
    public override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r != null) r.enabled = false;
    }

    /// <summary>Called by a trigger volume of this point when something enters it.</summary>
    public void OnTriggerEnterChilds(Collider other, string message)
    {
        if (currentOccupiedPlayer == null)
        {
            Log.Debug("Occupied Player is null for ", gameObject.name, "");
            return;
        }
        bool isPlayer = other != null && other.gameObject.CompareTag("Player");
        if (!currentOccupiedPlayer.alert && isPlayer) currentOccupiedPlayer.OnAlert();
        if (!isPlayer) return;
        switch (message)
        {
            case "GoBack": currentOccupiedPlayer.GoBack(); break;
            case "GoFront": currentOccupiedPlayer.GoFront(); break;
            case "GoLeft": currentOccupiedPlayer.GoLeft(); break;
            case "GoRight": currentOccupiedPlayer.GoRight(); break;
            default: Log.Debug("Something went wrong"); break;
        }
    }
}
