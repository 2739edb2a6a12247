using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Builds a carried weapon from its gun-table entry: the object with its <see cref="WeaponBehavior"/> and its own
/// animation player (the sprint poses), and under it the first-person model of primitives on the weapon layer
/// with its mesh clips ("Fire", "Ready", "Reload", "Neutral", and "Pull" for throws), the muzzle flash and light,
/// the shot origin and the shell ejection port. The model is "Mesh/Model" so the clips move the model while the
/// mesh object stays free for the weapon roll and the third-person shrink.
/// </summary>
public static class WeaponBuilder
{
    /// <summary>Pool indexes of the pooled spawner's shells, by the table's shell names.</summary>
    public const int PistolShellPool = 1, RifleShellPool = 2, ShotgunShellPool = 3;

    /// <summary>Builds the weapon under <paramref name="holder"/>, inactive, with its tuning applied.</summary>
    public static WeaponBehavior Build(GunEntry entry, Transform holder)
    {
        var root = new GameObject("Weapon" + entry.weaponNumber);
        root.SetActive(false);
        root.transform.SetParent(holder, false);
        var own = root.AddComponent<AnimationPlayer>();
        own.playAutomatically = false;
        var weapon = root.AddComponent<WeaponBehavior>();
        weapon.weaponNumber = entry.weaponNumber;

        Vector3 hold = GunPart.Vec(entry.hold, new Vector3(0.12f, -0.15f, 0.3f));
        var mesh = Child(root.transform, "Mesh", hold);
        var model = Child(mesh.transform, "Model", Vector3.Zero);
        var magazine = AddParts(model.transform, entry);
        AddHands(model.transform, entry);

        Vector3 muzzleAt = GunPart.Vec(entry.muzzle, new Vector3(0f, 0.03f, 0.4f));
        Color.TryParseHex(entry.flashColor, out var flashColor);
        // The flash sits a little ahead of the muzzle so the gun's own front does not hide it.
        var muzzle = Child(model.transform, "MuzzleFlash", muzzleAt + new Vector3(0f, 0f, entry.flashSize * 0.25f));
        var flash = muzzle.AddComponent<Billboard>();
        flash.texture = FlashTexture;
        flash.additive = true;
        flash.size = new Vector2(entry.flashSize, entry.flashSize);
        flash.color = new Color(1f, 1f, 1f, 0.5f);
        // A small white-hot core at full strength inside the fading star, so every flash reads as fire.
        var core = Child(muzzle.transform, "FlashCore", Vector3.Zero).AddComponent<Billboard>();
        core.additive = true;
        core.size = new Vector2(entry.flashSize * 0.4f, entry.flashSize * 0.4f);
        core.color = new Color(1f, 0.96f, 0.82f, 1f);
        muzzle.SetActive(false);
        var light = Child(model.transform, "MuzzleLight", muzzleAt + new Vector3(0f, 0f, 0.05f));
        var l = light.AddComponent<Light>();
        l.lightType = LightType.Point;
        l.color = flashColor;
        l.range = MuzzleLightRange;
        l.intensity = 0f;
        l.enabled = false;
        var shotOrigin = Child(model.transform, "ShotOrigin", muzzleAt);

        weapon.weaponMesh = mesh;
        weapon.muzzleFlash = muzzle;
        // A weapon without a flash (a crossbow, a knife) has no muzzle light either.
        weapon.muzzleLightObj = entry.flashSize > 0f ? light : null;
        weapon.shotOrigin = shotOrigin;
        if (entry.eject is { Length: 3 } && entry.shell.Length > 0)
        {
            var eject = Child(model.transform, "ShellEject", GunPart.Vec(entry.eject, Vector3.Zero));
            // The port faces right and a little up, so shells leave to the right of the gun.
            eject.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.35f, -0.3f, 0f);
            weapon.shellEjectPosition = eject;
            weapon.spawnShell = true;
            weapon.shellRBPoolIndex = entry.shell switch { "pistol" => PistolShellPool, "shotgun" => ShotgunShellPool, _ => RifleShellPool };
        }

        weapon.noammoSnd = GunSounds.DryClick;
        weapon.readySnd = GunSounds.Ready(entry.kind);
        GunTable.ApplyTuning(weapon, entry);
        AddTunedSounds(weapon, entry);
        bool shellByShell = weapon.bulletsToReload < weapon.bulletsPerClip;
        if (entry.kind is "pistol" or "revolver") weapon.PistolSprintAnim = true;

        var meshPlayer = mesh.AddComponent<AnimationPlayer>();
        meshPlayer.playAutomatically = false;
        AddMeshClips(meshPlayer, entry, weapon, shellByShell, magazine != null);
        AddSprintClips(own, hold);

        SetLayer(root.transform, Camera.WeaponLayer);
        return weapon;
    }

    /// <summary>
    /// The sounds that follow the weapon's tuning (the report is levelled for its fire volume, the reload timed to its
    /// reload). Touches the weapon's own fields only, so the start-up warm-up runs it off the main thread on a tuned
    /// weapon of its own.
    /// </summary>
    internal static void AddTunedSounds(WeaponBehavior weapon, GunEntry entry)
    {
        weapon.fireSnd = entry.weaponNumber == Progress.GameData.GRENATEINDEX ? null : GunSounds.Report(entry, weapon.fireVol);
        bool shellByShell = weapon.bulletsToReload < weapon.bulletsPerClip;
        weapon.reloadSnd ??= shellByShell ? GunSounds.ShellPush(entry.kind) : GunSounds.MagazineReload(entry.kind, weapon.reloadTime);
        weapon.reloadLastSnd ??= GunSounds.ShellLast(entry.kind);
        if (weapon.fireOnRelease) weapon.pullSnd ??= GunSounds.Pull(entry.kind);
    }

    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>Adds the gun table's parts of <paramref name="entry"/> to <paramref name="model"/>; returns the magazine part, if any.</summary>
    public static Transform? AddParts(Transform model, GunEntry entry)
    {
        Transform? magazine = null;
        foreach (var part in entry.parts) AddPart(model, part, ref magazine);
        return magazine;
    }

    static void AddPart(Transform model, GunPart part, ref Transform? magazine)
    {
        if (!Enum.TryParse<PrimitiveShape>(part.shape, true, out var shape))
        {
            Log.Error("gun table: unknown part shape '" + part.shape + "'; drawn as a box");
            shape = PrimitiveShape.Box;
        }
        var go = new GameObject(part.name.Length > 0 ? part.name : part.shape);
        go.transform.SetParent(model, false);
        go.transform.localPosition = GunPart.Vec(part.at, Vector3.Zero);
        var rot = GunPart.Vec(part.rot, Vector3.Zero);
        go.transform.localRotation = Quaternion.Euler(rot.X, rot.Y, rot.Z);
        go.transform.localScale = GunPart.Vec(part.size, new Vector3(0.02f));
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.unlit = part.unlit;
        if (!Color.TryParseHex(part.color, out var c)) c = new Color(0.17f, 0.17f, 0.18f);
        r.color = c;
        if (part.name == "Magazine") magazine = go.transform;
    }

    /// <summary>Reach of the muzzle light, metres: the hands, the gun and what is right in front of it, not the street.</summary>
    const float MuzzleLightRange = 3f;

    /// <summary>Glove, sleeve and cuff colours of the player's arms.</summary>
    const string GloveColor = "#3b3128", SleeveColor = "#4b5a3c", CuffColor = "#2c2620";

    /// <summary>
    /// The player's arms on the gun, under the model so they ride every clip: the firing hand's palm, wrapped
    /// fingers and thumb on the grip with its cuff and sleeve reaching back and down to the lower right; the other
    /// hand cupping the fore-end from below (or, on a gun without one, the firing hand) with its sleeve toward the
    /// lower left.
    /// </summary>
    static void AddHands(Transform model, GunEntry entry)
    {
        Transform? magazine = null;
        if (entry.grip is not { Length: 3 }) return;
        var g = GunPart.Vec(entry.grip, Vector3.Zero);
        var gripTilt = new Vector3(-14f, 0f, 0f);
        AddPart(model, Arm("Palm", g + new Vector3(0.018f, -0.004f, -0.004f), new Vector3(0.022f, 0.072f, 0.066f), gripTilt, GloveColor), ref magazine);
        AddPart(model, Arm("Fingers", g + new Vector3(0.004f, -0.012f, 0.03f), new Vector3(0.046f, 0.06f, 0.02f), gripTilt, GloveColor), ref magazine);
        AddPart(model, Arm("Thumb", g + new Vector3(-0.017f, 0.026f, 0.008f), new Vector3(0.014f, 0.016f, 0.05f), new Vector3(-4f, 8f, 0f), GloveColor), ref magazine);
        AddPart(model, Arm("Cuff", g + new Vector3(0.026f, -0.05f, -0.085f), new Vector3(0.068f, 0.03f, 0.068f), new Vector3(76f, -12f, 0f), CuffColor, "Cylinder"), ref magazine);
        AddPart(model, Arm("Sleeve", g + new Vector3(0.05f, -0.085f, -0.22f), new Vector3(0.08f, 0.13f, 0.08f), new Vector3(76f, -12f, 0f), SleeveColor, "Cylinder"), ref magazine);

        // The other hand: under the fore-end, or wrapped round the firing hand on a pistol.
        bool fore = entry.fore is { Length: 3 };
        var f = fore ? GunPart.Vec(entry.fore, Vector3.Zero) : g + new Vector3(-0.028f, -0.018f, 0.006f);
        var reach = fore ? new Vector3(-0.1f, -0.075f, -0.15f) : new Vector3(-0.07f, -0.075f, -0.15f);
        var turn = fore ? new Vector3(70f, 32f, 0f) : new Vector3(70f, 24f, 0f);
        AddPart(model, Arm("Support Hand", f + new Vector3(0f, -0.026f, 0f), new Vector3(0.056f, 0.026f, 0.085f), Vector3.Zero, GloveColor), ref magazine);
        AddPart(model, Arm("Support Fingers", f + new Vector3(-0.026f, -0.006f, 0.004f), new Vector3(0.014f, 0.045f, 0.075f), Vector3.Zero, GloveColor), ref magazine);
        AddPart(model, Arm("Support Cuff", f + reach * 0.45f, new Vector3(0.066f, 0.03f, 0.066f), turn, CuffColor, "Cylinder"), ref magazine);
        AddPart(model, Arm("Support Sleeve", f + reach, new Vector3(0.078f, 0.14f, 0.078f), turn, SleeveColor, "Cylinder"), ref magazine);
    }

    static GunPart Arm(string name, Vector3 at, Vector3 size, Vector3 rot, string color, string shape = "Box") => new()
    {
        name = name,
        shape = shape,
        at = [at.X, at.Y, at.Z],
        size = [size.X, size.Y, size.Z],
        rot = [rot.X, rot.Y, rot.Z],
        color = color,
    };

    static void AddMeshClips(AnimationPlayer player, GunEntry entry, WeaponBehavior w, bool shellByShell, bool hasMagazine)
    {
        var c = entry.clips;
        float up = Math.Max(0.02f, c.fireLength * 0.2f);
        player.AddClip(AnimationClip.Build("Fire", c.fireLength)
            .Position("Model", (0f, Vector3.Zero), (up, new Vector3(0f, c.kick * 0.15f, -c.kick)), (c.fireLength, Vector3.Zero))
            .Rotation("Model", (0f, Vector3.Zero), (up, new Vector3(-c.climb, 0f, 0f)), (c.fireLength, Vector3.Zero)));

        // Clip lengths are chosen so that at the weapon's animation speed they last its ready and reload times.
        float ready = Math.Max(0.1f, w.readyTime * w.readyAnimSpeed);
        player.AddClip(AnimationClip.Build("Ready", ready).Smooth()
            .Position("Model", (0f, new Vector3(0f, -0.22f, -0.06f)), (ready, Vector3.Zero))
            .Rotation("Model", (0f, new Vector3(35f, 0f, -10f)), (ready, Vector3.Zero)));

        if (shellByShell)
        {
            float len = Math.Max(0.2f, w.reloadTime * w.shellRldAnimSpeed);
            player.AddClip(AnimationClip.Build("Reload", len).Smooth()
                .Position("Model", (0f, Vector3.Zero), (len * 0.35f, new Vector3(-0.01f, -0.04f, 0.01f)), (len * 0.6f, new Vector3(-0.01f, -0.035f, 0.03f)), (len, Vector3.Zero))
                .Rotation("Model", (0f, Vector3.Zero), (len * 0.35f, new Vector3(8f, 0f, c.reloadRoll * 0.5f)), (len * 0.6f, new Vector3(6f, 0f, c.reloadRoll * 0.5f)), (len, Vector3.Zero)));
        }
        else
        {
            float len = Math.Max(0.3f, w.reloadTime * w.reloadAnimSpeed);
            var b = AnimationClip.Build("Reload", len).Smooth()
                .Position("Model", (0f, Vector3.Zero), (len * 0.2f, new Vector3(0f, -0.05f, 0f)), (len * 0.75f, new Vector3(0f, -0.05f, 0f)), (len, Vector3.Zero))
                .Rotation("Model", (0f, Vector3.Zero), (len * 0.2f, new Vector3(10f, 0f, c.reloadRoll)), (len * 0.55f, new Vector3(14f, 0f, c.reloadRoll)), (len * 0.8f, new Vector3(4f, 0f, c.reloadRoll * 0.3f)), (len, Vector3.Zero));
            if (hasMagazine)
            {
                // The magazine drops out, is gone for a moment and comes back in from below.
                var home = MagazineHome(entry);
                b.Linear().Position("Model/Magazine", (0f, home), (len * 0.22f, home), (len * 0.34f, home + new Vector3(0f, -0.25f, 0f)),
                        (len * 0.5f, home + new Vector3(0f, -0.2f, 0f)), (len * 0.66f, home + new Vector3(0f, -0.03f, 0f)), (len * 0.7f, home), (len, home))
                    .Active("Model/Magazine", (0f, true), (len * 0.36f, false), (len * 0.48f, true));
            }
            player.AddClip(b);
        }
        player.AddClip(AnimationClip.Build("Neutral", 0.1f).Position("Model", (0f, Vector3.Zero), (0.1f, Vector3.Zero))
            .Rotation("Model", (0f, Vector3.Zero), (0.1f, Vector3.Zero)));
        if (w.fireOnRelease)
            player.AddClip(AnimationClip.Build("Pull", 0.4f).Smooth().Wrap(WrapMode.ClampForever)
                .Position("Model", (0f, Vector3.Zero), (0.4f, new Vector3(0.02f, 0.05f, -0.12f)))
                .Rotation("Model", (0f, Vector3.Zero), (0.4f, new Vector3(-20f, 0f, 10f))));
    }

    static Vector3 MagazineHome(GunEntry entry)
    {
        foreach (var p in entry.parts) if (p.name == "Magazine") return GunPart.Vec(p.at, Vector3.Zero);
        return Vector3.Zero;
    }

    /// <summary>The sprint poses on the weapon's own player: the model lowered and turned across the body.</summary>
    static void AddSprintClips(AnimationPlayer own, Vector3 hold)
    {
        own.AddClip(AnimationClip.Build("RifleSprinting", 1f).Smooth().Wrap(WrapMode.ClampForever)
            .Position("Mesh", (0f, hold), (1f, hold + new Vector3(-0.03f, -0.05f, -0.05f)))
            .Rotation("Mesh", (0f, Vector3.Zero), (1f, new Vector3(12f, -38f, 18f))));
        own.AddClip(AnimationClip.Build("PistolSprinting", 1f).Smooth().Wrap(WrapMode.ClampForever)
            .Position("Mesh", (0f, hold), (1f, hold + new Vector3(-0.02f, 0.01f, -0.06f)))
            .Rotation("Mesh", (0f, Vector3.Zero), (1f, new Vector3(-20f, -30f, 25f))));
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Texture2D? _flash;

    /// <summary>A soft four-pointed star, white with alpha, tinted by the flash colour.</summary>
    public static Texture2D FlashTexture
    {
        get
        {
            if (_flash != null) return _flash;
            const int N = 64;
            var tex = new Texture2D(N, N) { name = "MuzzleFlash" };
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float u = (x + 0.5f) / N * 2f - 1f, v = (y + 0.5f) / N * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v);
                    float core = MathF.Max(0f, 1f - r * 1.6f);
                    float rays = MathF.Max(0f, 1f - MathF.Abs(u) * 7f) * MathF.Max(0f, 1f - MathF.Abs(v)) +
                                 MathF.Max(0f, 1f - MathF.Abs(v) * 7f) * MathF.Max(0f, 1f - MathF.Abs(u));
                    // Doubled and clipped: the flash stays bright even at the low alpha it is shown with.
                    float a = Math.Clamp((core * core * 1.5f + rays) * 2f, 0f, 1f);
                    // Yellow-white at the heart, deep orange toward the tips of the rays.
                    float heat = Math.Clamp(1f - r * 1.4f, 0f, 1f);
                    tex.SetPixel(x, y, new Color(1f, 0.55f + 0.42f * heat, 0.15f + 0.7f * heat * heat, a));
                }
            tex.Apply();
            _flash = tex;
            return tex;
        }
    }
}
