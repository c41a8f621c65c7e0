/*
 * Assembles a level's templates in code and hands them out to be copied. The fixed ones, such as
 * the player and the HUD, are built while the object is constructed; trees and decorations are
 * built on the first request for their kind and then served from a dictionary. One Materials
 * instance is passed to the builders that take it, so different templates share materials. The HUD
 * gets its indicators from HudIndicators and its level-end behaviour from MenuPrefabs; links to a
 * particular player and fire are made later, on a level's copy.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Fire;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The templates a level is made of, built once from engine parts: the player, the camera rig, the HUD,
/// trees, bonfires, decorations and the fire network. Level building copies them.
/// </summary>
internal sealed class GamePrefabs
{
    /// <summary>
    /// Keyed by kind. A template is stored after it is finished, so a build that throws leaves
    /// nothing half-made here and the next request starts again.
    /// </summary>
    private readonly Dictionary<string, GameObject> _trees = [];
    private readonly Dictionary<string, GameObject> _decorations = [];

    /// <summary>
    /// Property initializers run before this body, so Materials already exists when the builders
    /// below read it. If it were assigned here instead, it would have to come first.
    /// </summary>
    public GamePrefabs()
    {
        Player = BuildPlayer();
        CameraRig = CameraRigPrefab.Build(Materials);
        Hud = BuildHud();
        FireSystem = BuildFireSystem();
        LitBonfire = BonfirePrefabs.Build(Materials, lit: true);
        UnlitBonfire = BonfirePrefabs.Build(Materials, lit: false);
    }

    public Materials Materials { get; } = new();

    public GameObject Player { get; }

    public GameObject CameraRig { get; }

    public GameObject Hud { get; }

    public GameObject Menus { get; } = MenuPrefabs.Build();

    public GameObject FireSystem { get; }

    public GameObject LitBonfire { get; }

    public GameObject UnlitBonfire { get; }

    /// <summary>
    /// Gives the same template object for each request of a kind. Callers must copy it rather than
    /// change it, because a change would show in later copies of that kind.
    /// </summary>
    public GameObject Tree(string kind)
    {
        if (!_trees.TryGetValue(kind, out var tree))
        {
            tree = BuildTree(kind);
            _trees.Add(kind, tree);
        }

        return tree;
    }

    /// <summary>
    /// Mesh and lit material are common to all kinds, then the kind decides the extras. A kind that
    /// matches none of the branches gets no collider here, so nothing added in this method stops
    /// the player walking through it.
    /// </summary>
    public GameObject Decoration(string kind)
    {
        if (!_decorations.TryGetValue(kind, out var decoration))
        {
            decoration = GameObject.CreateTemplate(kind);
            decoration.AddComponent<MeshFilter>().sharedMesh = PropMeshes.Decoration(kind);
            decoration.AddComponent<MeshRenderer>().sharedMaterial = Materials.Lit;
            if (kind == "mushrooms")
            {
                FogPrefabs.SporesInLight(decoration);
            }

            if (kind == "log")
            {
                // The log lies along z, 2.2 long: a box, so neither end can be walked through.
                var solid = decoration.AddComponent<BoxCollider>();
                // At a height of 0.44 centred on 0.2, the box reaches from 0.02 below the origin
                // to 0.42 above it.
                solid.center = new Vector3(0f, 0.2f, 0f);
                solid.size = Footprints.Log;
            }
            else if (kind is "rock" or "stump")
            {
                var solid = decoration.AddComponent<CylinderCollider>();
                // Stumps take the rock's radius of 0.55 too. The centre below is half the height,
                // so the cylinder stands on the origin.
                solid.radius = Footprints.Rock;
                solid.height = 0.6f;
                solid.center = new Vector3(0f, 0.3f, 0f);
            }

            _decorations.Add(kind, decoration);
        }

        return decoration;
    }

    private GameObject BuildPlayer()
    {
        var player = GameObject.CreateTemplate("Player");
        player.tag = "Player";
        player.layer = Layers.Player;
        var body = player.AddComponent<Rigidbody>();
        // Turning about y stays free so the player can face any way, while collisions cannot tip
        // the body over.
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = Footprints.Player;
        capsule.height = 1.8f;
        // Half of 1.8, which puts the capsule's lowest point at the origin: the player's position
        // is where the feet are.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.friction = 0f;

        PlayerModel.Build(player, Materials.Lit);
        var animator = player.AddComponent<Animator>();
        animator.controller = PlayerAnimations.Build();
        player.AddComponent<Game.Scripts.SFX.FootstepsSfx>();

        var controller = player.AddComponent<SimplePlayerController>();
        controller.rb = body;
        // The controller, the vitals and the axe are all given this one animator.
        controller.animator = animator;
        player.AddComponent<HealthComponent>();
        PlayerVitals.Build(player, animator);
        AxePrefab.Add(player, animator);
        PickupPrefabs.AddCollector(player);
        return player;
    }

    private static GameObject BuildHud()
    {
        var hud = GameObject.CreateTemplate("HUD");
        hud.layer = Layers.UI;
        hud.AddComponent<Canvas>();
        HudIndicators.Build(hud);

        var area = new GameObject("Joystick", hud.transform) { layer = Layers.UI };
        var areaRect = area.AddComponent<RectTransform>();
        areaRect.anchorMin = new Vector2(0f, 0f);
        areaRect.anchorMax = new Vector2(0.5f, 1f);
        // With no size added to the anchors, the area is exactly their rectangle: the left half of
        // the width and the full height.
        areaRect.sizeDelta = Vector2.Zero;

        // An invisible surface over the left half of the screen: a press anywhere there grabs the stick.
        area.AddComponent<Image>().color = Color.Clear;

        var background = new GameObject("Background", area.transform) { layer = Layers.UI };
        var backgroundRect = background.AddComponent<RectTransform>();
        // UI layout runs top-down: (0, 1) is the bottom-left corner.
        backgroundRect.anchorMin = backgroundRect.anchorMax = new Vector2(0f, 1f);
        // Negative y goes up, so this is 260 units right of the corner and 260 above it.
        backgroundRect.anchoredPosition = new Vector2(260f, -260f);
        backgroundRect.sizeDelta = new Vector2(260f, 260f);
        var ring = background.AddComponent<Image>();
        // The ring and the knob ignore presses, leaving them to the area that carries the
        // Joystick.
        ring.raycastTarget = false;
        ring.shape = ImageShape.Circle;
        ring.color = new Color(1f, 1f, 1f, 0.16f);

        var knob = new GameObject("Knob", background.transform) { layer = Layers.UI };
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.sizeDelta = new Vector2(110f, 110f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.raycastTarget = false;
        knobImage.shape = ImageShape.Circle;
        knobImage.color = new Color(1f, 1f, 1f, 0.45f);

        var joystick = area.AddComponent<Joystick>();
        joystick.background = backgroundRect;
        joystick.knob = knobRect;
        joystick.radius = 110f;
        joystick.floating = true;
        area.AddComponent<MainJoystick>().joystick = joystick;
        // Comes last because it marks the children that exist at this moment; a part added
        // afterwards would not be hidden with the rest.
        MenuPrefabs.HideAtLevelEnd(hud);
        return hud;
    }

    private static GameObject BuildFireSystem()
    {
        var fire = GameObject.CreateTemplate("Fire System");
        var system = fire.AddComponent<FireSystem>();
        // The fire and its damage over time must refer to the same HealthComponent, or the damage
        // would drain a health the fire does not read.
        system.healthComponent = fire.AddComponent<HealthComponent>();
        system.fireConnectionFX = FireParts.ConnectionSparks();
        fire.AddComponent<DamageOverTime>().healthComponent = system.healthComponent;
        return fire;
    }

    private GameObject BuildTree(string kind) => TreePrefabs.Build(kind, Materials);
}
