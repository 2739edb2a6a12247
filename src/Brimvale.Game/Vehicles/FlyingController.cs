using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// The player's sky drop: a flying character that glides under the left joystick, opens its parachute on the HUD
/// button or the P key, and hands over to the walking player just above the ground it comes down on. The walking
/// player stays switched off until then. All of it runs on the physics step. The flight is seen through virtual
/// cameras: the flight cameras while gliding, the parachute camera from the moment the canopy opens (it takes over
/// by priority and the camera brain blends to it); on landing they all go off and the first-person camera shows.
/// </summary>
public sealed class FlyingController : Behaviour
{
    /// <summary>Units per second of the glide along the character's forward axis and of the parachute's descent.</summary>
    const float MoveSpeed = 5f;
    /// <summary>How far above the landing point the walking player is put.</summary>
    static readonly Vector3 LandingLift = new(0f, 5f, 0f);
    /// <summary>Far clipping distance of the walking player's camera after the landing.</summary>
    const float WalkingFarClip = 80f;
    const string FlyingClip = "Flying";
    /// <summary>Priority of the parachute camera once the canopy opens: above the flight cameras.</summary>
    const int ParachutePriority = 11;

    /// <summary>Turn rate while gliding, radians per second.</summary>
    public float speed = 1f;
    /// <summary>The glide direction aimed at (world space), recomputed from the joystick every step.</summary>
    public Vector3 rotateTo = new(60f, 90f, 0f);
    /// <summary>How far below the character the ground is looked for.</summary>
    public float rayDistance = 12f;
    /// <summary>
    /// Ground closer than this below the character is landed on whatever it is, so a drop that misses every
    /// "Terrain" or "Landing" surface still ends on the roof, rock or crate it comes down on.
    /// </summary>
    public float minLandingHeight = 2.5f;
    /// <summary>The walking first-person player, switched off during the flight.</summary>
    public GameObject? playerObj;
    /// <summary>The camera used under the parachute; it takes over from the flight cameras when the canopy opens.</summary>
    public VirtualCamera? parasuitCamera;
    /// <summary>The canopy, shown when the parachute opens.</summary>
    public GameObject? parasuitAnim;
    /// <summary>The left joystick, shown while flying.</summary>
    public Joystick? joystic;
    /// <summary>The flight cameras' objects, switched off on landing.</summary>
    public List<GameObject> virtualCam = new();
    /// <summary>The crosshair overlay: hidden while flying, shown on landing.</summary>
    public GameObject? curserTexture;
    /// <summary>The character's own animation; may be missing on a character without one.</summary>
    public Animator? anim;
    /// <summary>Steering has begun.</summary>
    public bool startRotation;
    /// <summary>The parachute is open.</summary>
    public bool inParasuit;

    readonly List<AnimatorClipInfo> _clips = new();

    public override void Start()
    {
        anim = GetComponent<Animator>();
        // The walking player waits switched off until the landing (after every object has woken, so its weapons
        // and controls are built as in any mission).
        if (playerObj != null) playerObj.SetActive(false);
        // A rig's animation raises StartRotation when steering may begin; a character without one steers at once.
        if (anim == null) StartRotation();
        Invoke(nameof(FlyingControls), 3f);
    }

    public void FlyingControls()
    {
        if (GameManager.instance != null) GameManager.instance.OnFlyingControl();
    }

    /// <summary>Animation event: steering may begin.</summary>
    public void StartRotation() => startRotation = true;

    /// <summary>Opens the parachute (the HUD button); a second request is ignored.</summary>
    public void OnParasuit()
    {
        if (!gameObject.activeInHierarchy || inParasuit) return;
        OpenParachute();
    }

    void OpenParachute()
    {
        if (parasuitCamera != null) parasuitCamera.priority = ParachutePriority;
        if (anim != null) anim.SetBool("FlyingOff", true);
        if (parasuitAnim != null) parasuitAnim.SetActive(true);
        inParasuit = true;
    }

    public override void FixedUpdate()
    {
        if (HandleRay()) return;
        if (!startRotation) return;
        ControlFlying();
        if (playerObj != null && !playerObj.activeSelf && curserTexture != null) curserTexture.SetActive(false);
    }

    /// <summary>
    /// Looks straight down (in the world, however the character is tilted) for the ground and lands on it; true
    /// when it landed.
    /// </summary>
    bool HandleRay()
    {
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, rayDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return false;
        var landedOn = hit.collider.gameObject;
        bool landingPlace = landedOn.name.Contains("Terrain", StringComparison.Ordinal) || landedOn.CompareTag("Landing");
        if (!landingPlace && hit.distance > minLandingHeight) return false;
        if (playerObj != null) playerObj.transform.position = hit.point + LandingLift;
        EnableFPS();
        gameObject.SetActive(false);
        return true;
    }

    void ControlFlying()
    {
        if (EngineInput.GetKeyDown(KeyCode.P)) OpenParachute();
        if (joystic != null)
        {
            joystic.gameObject.SetActive(true);
            joystic.enabled = true;
        }
        float v = joystic != null ? joystic.GetAxis("Vertical") : EngineInput.GetAxis("Vertical");
        float dt = Time.fixedDeltaTime;
        if (!inParasuit)
        {
            v = MathF.Max(v, -0.5f);
            float h = joystic != null ? joystic.GetAxis("Horizontal") : EngineInput.GetAxis("Horizontal");
            rotateTo = new Vector3(v * 90f + 60f, -90f, h * -45f);
            var forward = Vector3.RotateTowards(transform.forward, rotateTo, speed * dt, 0f);
            if (forward.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(forward);
        }
        else
        {
            transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            transform.position += new Vector3(0f, -MoveSpeed * dt, 0f);
        }

        if (inParasuit) return;
        _clips.Clear();
        if (anim != null) anim.GetCurrentAnimatorClipInfo(0, _clips);
        // A rig's "Flying" clip carries the fall itself; otherwise the character glides along its forward axis.
        bool flyingClip = _clips.Count > 0 && _clips[0].clip != null && _clips[0].clip.name == FlyingClip;
        if (!flyingClip) transform.position += transform.forward * (MoveSpeed * dt);
    }

    /// <summary>Hands over to the walking player with the walking controls.</summary>
    public void EnableFPS()
    {
        if (playerObj != null) playerObj.SetActive(true);
        DisableVirtualCamera();
        var main = Camera.main;
        if (main != null) main.farClipPlane = WalkingFarClip;
        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.OnFPSControls();
            // The first-person view the mission opens with on foot.
            if (gm.inputConrol != null) gm.inputConrol.OnToggleCameraDown();
        }
        if (curserTexture != null) curserTexture.SetActive(true);
    }

    public void DisableVirtualCamera()
    {
        for (int i = 0; i < virtualCam.Count; i++)
            if (virtualCam[i] != null) virtualCam[i].SetActive(false);
        // The parachute camera goes too, listed or not, so no flight view outlives the landing.
        if (parasuitCamera != null) parasuitCamera.gameObject.SetActive(false);
    }
}
