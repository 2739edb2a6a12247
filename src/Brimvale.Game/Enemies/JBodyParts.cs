using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Vehicles;

namespace Brimvale.Game.Enemies;

/// <summary>
/// A hit volume of a soldier's or a vehicle's body. The player's shots hand it their damage, which it passes on
/// unscaled: a head and a leg take the same damage and differ only in the score id they report.
/// </summary>
public sealed class JBodyParts : Behaviour
{
    public JDamageController? damageController;
    /// <summary>The health of the vehicle this part belongs to (empty for a soldier's part).</summary>
    public VehicleDamageController? vehicleDamageController;
    /// <summary>"Head" marks the head; other labels are free.</summary>
    public string scoreID = "";

    /// <summary>Forwards one hit to the soldier and, for a vehicle part, to the vehicle.</summary>
    public void SendDamageInformation(float damageAmt, Vector3 hitPoint)
    {
        if (damageController != null) damageController.ApplyDamage(damageAmt, hitPoint, scoreID);
        if (vehicleDamageController != null) vehicleDamageController.ApplyDamage(damageAmt, hitPoint, scoreID);
    }
}
