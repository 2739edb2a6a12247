using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Framework;

/// <summary>
/// What the shooter framework, the weapons, the enemies and the input record need of the running mission: the
/// HUD refreshes they cause, the blood and score flyers of hits, the kill and death reports, and the sprint
/// resume. The mission manager implements it under its own operation names; these layers reach it only through
/// <see cref="MissionLink.current"/>, so they never name the mission code and run unchanged with no mission at
/// all (a test rig, the demo scene). Every call happens at an event (a hit, a kill, a weapon change), except
/// the two state flags, which the mouse look reads each frame.
/// </summary>
public interface IMission
{
    /// <summary>The mission's player, or null when the mission has none.</summary>
    PlayerController? player { get; }
    /// <summary>The mission is won; the result pages need the pointer.</summary>
    bool isLevelComplete { get; }
    /// <summary>The mission is lost; the result pages need the pointer.</summary>
    bool isDeath { get; }

    /// <summary>A shot or a bolt struck flesh at this world point.</summary>
    void LoadBlood(Vector3 atPoint);
    /// <summary>The flying score text of a kill, at a screen point, worth the coins of its score id.</summary>
    void ShowTextFlyer(float x, float y, float z, string textVal, string scoreID);
    /// <summary>An enemy died; "Head" for a head shot, empty for a vehicle.</summary>
    void OnEnemyKilled(string scoreID);
    /// <summary>The player's hit points ran out.</summary>
    void OnPlayerDie();
    /// <summary>The player took damage: refresh the health bar.</summary>
    void UpdateHealthBar();
    /// <summary>The player took damage: flash the health bar.</summary>
    void FlashHealthBar();
    /// <summary>The player was hit by this attacker: point the attacker arrow at it.</summary>
    void UpdateLookAt(GameObject? toPoint);
    /// <summary>The aiming flag changed: recolour the zoom button.</summary>
    void CheckZoomImage();
    /// <summary>A held camera toggle ended: refresh the camera icon and the third-person body.</summary>
    void CheckForCameraZoom();
    /// <summary>The walker stopped a sprint by itself: give it back after this many seconds if the toggle is still on.</summary>
    void TryActivatingSprint(float delayToCheck);
    /// <summary>The grenade stock may have changed: refresh its counter.</summary>
    void UpdateGrenate();
}
