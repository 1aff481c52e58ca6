using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Shop;
using Quiver.Art;
using Quiver.Data;

namespace Quiver.Scenes.Stage;

/// <summary>
/// Builds the player for a stage: a body at the shooting line, the first-person camera at eye height with
/// mouse aim, the bow in hand (every catalogue bow, the one from "GUN" shown), the nocked arrow (the one
/// from "ARROW"), the loosed-arrow template and its impact effects. The scene builder then puts the shot
/// bar on <see cref="bow"/> and points it at <see cref="input"/>.
/// </summary>
public sealed class FirstPersonRig
{
    public const float EyeHeight = 1.6f;
    /// <summary>Size of the bow in view: held closer than arm's length, so drawn smaller.</summary>
    public const float ViewScale = 0.6f;

    public required GameObject player;
    public required InputControl input;
    public required PlayerLook look;
    public required Camera camera;
    /// <summary>The bow's object: carries the weapon (and the shot bar the scene adds).</summary>
    public required GameObject bow;
    public required BowWeapon weapon;
    public required ArrowSelected nockedArrows;
    public required GameObject arrowTemplate;

    /// <summary>Creates the rig; call from a scene builder. Put the player first so its input is read first.</summary>
    public static FirstPersonRig Build(Vector3? position = null)
    {
        var player = new GameObject("Player") { layer = ArrowProjectile.PlayerLayer, tag = "Player" };
        player.transform.position = position ?? Vector3.Zero;
        var input = player.AddComponent<InputControl>();

        var eye = new GameObject("PlayerCamera") { layer = ArrowProjectile.PlayerLayer };
        eye.transform.SetParent(player.transform, false);
        eye.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.03f;

        var bowObject = new GameObject("Bow") { layer = ArrowProjectile.PlayerLayer };
        bowObject.transform.SetParent(eye.transform, false);
        var weapon = bowObject.AddComponent<BowWeapon>();
        Equip(weapon);

        return new FirstPersonRig
        {
            player = player, input = input, look = player.GetComponent<PlayerLook>()!, camera = camera, bow = bowObject, weapon = weapon,
            nockedArrows = weapon.nockedArrow!.GetComponent<ArrowSelected>()!, arrowTemplate = weapon.arrowTemplate!,
        };
    }

    /// <summary>
    /// Gives a weapon everything it works with: its input (the nearest above it), the eye (the camera above
    /// it), mouse aim on the input's object, sounds, a model of every catalogue bow, the nocked arrows and the
    /// loosed-arrow template.
    /// </summary>
    private static void Equip(BowWeapon weapon)
    {
        var bowObject = weapon.gameObject;
        var input = weapon.input ??= bowObject.GetComponentInParent<InputControl>();
        var camera = bowObject.GetComponentInParent<Camera>();
        weapon.aim ??= camera?.transform ?? bowObject.transform;
        weapon.holder ??= bowObject.transform;
        if (input != null)
        {
            var look = input.GetComponent<PlayerLook>() ?? input.gameObject.AddComponent<PlayerLook>();
            look.view ??= weapon.aim;
            look.viewCamera ??= camera;
            look.weapon ??= weapon;
        }
        if (weapon.drawAudio == null)
        {
            weapon.drawAudio = bowObject.AddComponent<AudioSource>();
            weapon.drawAudio.volume = 0.55f;
        }
        weapon.shotAudio ??= bowObject.AddComponent<AudioSource>();
        weapon.drawSound ??= GameSounds.BowDraw;
        weapon.releaseSound ??= GameSounds.Release;

        var models = new GameObject("BowModels") { layer = ArrowProjectile.PlayerLayer };
        models.transform.SetParent(bowObject.transform, false);
        models.transform.localScale = new Vector3(ViewScale);
        for (int i = 0; i < EquipmentCatalogue.Bows.Count; i++)
        {
            var m = EquipmentModels.BuildBow(i, models.transform);
            SetLayer(m.gameObject, ArrowProjectile.PlayerLayer);
            weapon.bowModels.Add(m);
        }

        // The archer's gloved hands: one round the grip (every bow's grip sits in the same place), one on the string.
        EquipmentModels.BuildBowHand(models.transform);
        weapon.stringHand = EquipmentModels.BuildStringHand(models.transform);
        SetLayer(models, ArrowProjectile.PlayerLayer);

        // The nocked arrow: one model per catalogue arrow, the tip ahead of the nocking point.
        var nocked = new GameObject("NockedArrow") { layer = ArrowProjectile.PlayerLayer };
        nocked.transform.SetParent(models.transform, false);
        var selected = nocked.AddComponent<ArrowSelected>();
        for (int i = 0; i < EquipmentCatalogue.Arrows.Count; i++)
        {
            var a = EquipmentModels.BuildArrow(i, nocked.transform);
            a.transform.localPosition = new Vector3(0f, 0f, -EquipmentModels.ArrowLength(i));
            SetLayer(a, ArrowProjectile.PlayerLayer);
            selected.Arrows.Add(a);
        }
        weapon.nockedArrow = nocked;
        // Woken before its list was filled when equipping happens in play: choose again now.
        selected.UpdateSelected();
        int arrowIndex = ArrowSelected.SelectedIndex(EquipmentCatalogue.Arrows.Count);
        weapon.arrowLength = EquipmentModels.ArrowLength(arrowIndex) * ViewScale;
        weapon.viewScale = ViewScale;
        weapon.arrowTemplate = BuildArrowTemplate(arrowIndex);
    }

    /// <summary>The hidden arrow every shot copies: the selected arrow's model, its sound and its impact effects.</summary>
    public static GameObject BuildArrowTemplate(int arrowIndex)
    {
        var template = new GameObject("ArrowTemplate") { layer = ArrowProjectile.ArrowLayer };
        var arrow = template.AddComponent<ArrowProjectile>();
        arrow.audioSource = template.AddComponent<AudioSource>();
        arrow.impactSounds = GameSounds.ArrowImpacts;
        arrow.flightAudio = template.AddComponent<AudioSource>();
        arrow.flightSound = GameSounds.Flight;
        var model = EquipmentModels.BuildArrow(arrowIndex, template.transform);
        model.name = "ArrowModel";
        SetLayer(template, ArrowProjectile.ArrowLayer);
        arrow.model = model;
        // A tracer behind the arrow and a shaft that never thins below a couple of pixels: the player can follow the arrow to the face.
        template.AddComponent<ArrowTrail>().shaftThickness = EquipmentModels.ArrowLooks[Math.Clamp(arrowIndex, 0, EquipmentModels.ArrowLooks.Count - 1)].thickness;
        arrow.targetImpact = Impact("ImpactTarget", Color.Hex("#F1D98A"), Color.Hex("#8A6A3A").WithAlpha(0f), 22, 2.6f);
        arrow.groundImpact = Impact("ImpactGround", Color.Hex("#B89A70"), Color.Hex("#6B5A45").WithAlpha(0f), 28, 1.8f);
        template.SetActive(false);
        return template;
    }

    private static GameObject Impact(string name, Color start, Color end, int count, float speed)
    {
        var go = new GameObject(name) { layer = ArrowProjectile.ArrowLayer };
        var p = go.AddComponent<ParticleBurst>();
        p.burstCount = count;
        p.speed = speed;
        p.speedJitter = 0.6f;
        p.lifetime = 0.7f;
        p.size = 0.035f;
        p.spreadDegrees = 65f;
        p.gravity = new Vector3(0f, -7f, 0f);
        p.startColor = start;
        p.endColor = end;
        go.SetActive(false);
        return go;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (var c in go.transform.Children) SetLayer(c.gameObject, layer);
    }
}
