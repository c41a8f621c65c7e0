using System.Numerics;
using Game.Scripts;
using Game.Scripts.Fire;
using Game.Scripts.GUI;
using Game.Scripts.Inventory;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Lumberlight.Engine.UI;

namespace Lumberlight.Desktop.Autoplay;

/// <summary>
/// What a player sees of the level, read afresh every frame: where the player, the trees, loose wood, the
/// bonfires, the torches and the solid things stand, how far each fire's light reaches, the two bars and the
/// counters of the HUD and which buttons are on screen. Nothing hidden (a tree's health, the random source).
/// <see cref="Look"/> fills it in; tests lay a scene out by hand.
/// </summary>
internal sealed class Sight
{
    private readonly List<ForestTree> _forest = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<HealthBar> _bars = [];
    private readonly List<InventoryResource> _pickups = [];
    private Level? _level;
    private Inventory? _inventory;
    private Image? _returnImage;
    private int _looks;

    // What the last walks over the scene found, kept while the scene's layout stands still (the same walk would
    // find the same things): the level manager, and every pickup on an active object.
    private GameHost? _walked;
    private int _managerLayout;
    private LevelManager? _manager;
    private int _pickupsLayout;
    private bool _pickupsKnown;

    public bool Playing { get; private set; }

    public Vector2 Player { get; set; }

    /// <summary>The player's health bar, 0 to 1.</summary>
    public float Health { get; set; }

    /// <summary>The fire's health bar, 0 to 1.</summary>
    public float Fire { get; set; }

    public int Torches { get; set; }

    public int Wood { get; set; }

    /// <summary>The torch-return button shows: a planted torch can still be taken back.</summary>
    public bool CanReturnTorch { get; set; }

    /// <summary>The main camera's heading in degrees: the stick turns with it.</summary>
    public float CameraYaw { get; private set; }

    public List<Member> Members { get; } = [];

    public List<Vector2> Unlit { get; } = [];

    public List<Vector2> Lit { get; } = [];

    public List<Vector2> Trees { get; } = [];

    public List<Vector2> LooseWood { get; } = [];

    public List<Obstacle> Obstacles { get; } = [];

    /// <summary>Where the walls at the level's edge leave room to walk.</summary>
    public Obstacle Ground { get; set; }

    public Button? ReturnButton { get; private set; }

    public Button? NextButton { get; private set; }

    public Button? RetryButton { get; private set; }

    public Button? MenuButton { get; private set; }

    public Button? MenuCloseButton { get; private set; }

    public Level? Level => _level;

    public void Look(GameHost host)
    {
        Playing = false;
        var level = Manager(host)?.CurrentLevel;
        if (level is null || level.IsDestroyed || !level.gameObject.activeInHierarchy || FireSystem.Instance is not { } fire
            || fire.IsDestroyed || level.playerHealth is not { } playerHealth || playerHealth.IsDestroyed)
        {
            return;
        }

        if (!ReferenceEquals(level, _level))
        {
            Learn(level);
        }

        Playing = true;
        Player = Flat.Of(playerHealth.transform.position);
        Health = Bar(playerHealth);
        Fire = Bar(fire.HealthComponent);
        Torches = _inventory?.GetItemsCount("Torch") ?? 0;
        Wood = _inventory?.GetItemsCount("Wood") ?? 0;
        CanReturnTorch = _returnImage is { enabled: true } image && image.isActiveAndEnabled;
        CameraYaw = Camera.main is { } camera ? camera.transform.eulerAngles.Y : 0f;

        Members.Clear();
        foreach (var member in fire.connectedMembers)
        {
            if (member is not null && !member.IsDestroyed)
            {
                Members.Add(new Member(Flat.Of(member.transform.position), member.fogRevealer?.Radius ?? 0f, member is Torch));
            }
        }

        Unlit.Clear();
        foreach (var bonfire in fire.inactiveBonfires)
        {
            Unlit.Add(Flat.Of(bonfire.transform.position));
        }

        Lit.Clear();
        foreach (var bonfire in fire.activeBonfires)
        {
            Lit.Add(Flat.Of(bonfire.transform.position));
        }

        // A felled tree is a stump without its trunk's collider.
        Trees.Clear();
        foreach (var tree in _forest)
        {
            if (!tree.IsDestroyed && tree.treeCollider is { IsDestroyed: false })
            {
                Trees.Add(Flat.Of(tree.transform.position));
            }
        }

        // Loose wood moves little; a walk over the whole scene every few frames is enough.
        if (_looks++ % 8 != 0)
        {
            return;
        }

        LooseWood.Clear();
        var layout = host.Scene.LayoutVersion;
        if (!_pickupsKnown || layout != _pickupsLayout)
        {
            _pickups.Clear();
            foreach (var root in host.Scene.RootObjects)
            {
                if (root.activeInHierarchy)
                {
                    root.GetComponentsInChildren(_pickups);
                }
            }

            _pickupsKnown = true;
            _pickupsLayout = layout;
        }

        foreach (var pickup in _pickups)
        {
            if (pickup.ItemCollider is { enabled: true })
            {
                LooseWood.Add(Flat.Of(pickup.transform.position));
            }
        }
    }

    /// <summary>The lit area: whether a point stands inside some member's light (leaving out the member at <paramref name="skip"/>).</summary>
    public bool InLight(Vector2 point, float margin = 0f, int skip = -1)
    {
        for (var i = 0; i < Members.Count; i++)
        {
            if (i != skip && Vector2.Distance(point, Members[i].At) < Members[i].LightRadius - margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far a point lies out in the fog: its distance to the edge of the nearest light, 0 inside the light.</summary>
    public float FogDepth(Vector2 point)
    {
        var best = float.MaxValue;
        foreach (var m in Members)
        {
            best = MathF.Min(best, Vector2.Distance(point, m.At) - m.LightRadius);
        }

        return Members.Count == 0 ? 0f : MathF.Max(0f, best);
    }

    /// <summary>The index of the fire member nearest the point (the first of equals); 0 when there is none.</summary>
    public int NearestMember(Vector2 point)
    {
        var best = 0;
        for (var i = 1; i < Members.Count; i++)
        {
            if (Vector2.DistanceSquared(Members[i].At, point) < Vector2.DistanceSquared(Members[best].At, point))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Distance from a point to the nearest member, leaving out the member at <paramref name="skip"/> (or none).</summary>
    public float NearestMemberDistance(Vector2 point, int skip = -1)
    {
        var best = float.MaxValue;
        for (var i = 0; i < Members.Count; i++)
        {
            if (i != skip)
            {
                best = MathF.Min(best, Vector2.Distance(point, Members[i].At));
            }
        }

        return best;
    }

    public bool Blocked(Vector2 point, float margin)
    {
        if (!Ground.Blocks(point, -margin))
        {
            return true;
        }

        foreach (var o in Obstacles)
        {
            if (o.Blocks(point, margin))
            {
                return true;
            }
        }

        return false;
    }

    // The player's own colliders (the body, and the axe's strike capsule, which is switched off and only lends
    // its radius) walk with the player: taken for ground, they would leave a block where the level began.
    private static bool OnPlayer(Transform? transform)
    {
        for (; transform is not null; transform = transform.parent)
        {
            if (transform.gameObject.CompareTag("Player"))
            {
                return true;
            }
        }

        return false;
    }

    private LevelManager? Manager(GameHost host)
    {
        var layout = host.Scene.LayoutVersion;
        if (ReferenceEquals(host, _walked) && layout == _managerLayout)
        {
            return _manager;
        }

        if (!ReferenceEquals(host, _walked))
        {
            _walked = host;
            _pickupsKnown = false;
        }

        _managerLayout = layout;
        _manager = null;
        foreach (var root in host.Scene.RootObjects)
        {
            if (!root.IsDestroyed && root.GetComponentInChildren<LevelManager>() is { } manager)
            {
                _manager = manager;
                break;
            }
        }

        return _manager;
    }

    private float Bar(Component? health)
    {
        foreach (var bar in _bars)
        {
            if (ReferenceEquals(bar.healthComponent, health) && bar.hpFill is { } fill)
            {
                return fill.fillAmount;
            }
        }

        return 1f;
    }

    // Once per level: the things that never move.
    private void Learn(Level level)
    {
        _level = level;
        var root = level.gameObject;
        _forest.Clear();
        root.GetComponentsInChildren(_forest, includeInactive: true);
        _bars.Clear();
        root.GetComponentsInChildren(_bars, includeInactive: true);
        _inventory = root.GetComponentInChildren<TorchSpawner>(includeInactive: true)?.inventory;
        var destroyer = root.GetComponentInChildren<TorchDestroyer>(includeInactive: true);
        ReturnButton = destroyer?.button;
        _returnImage = root.GetComponentInChildren<TorchReturnButton>(includeInactive: true)?.image;
        NextButton = root.GetComponentInChildren<NextLevelButton>(includeInactive: true)?.reloadButton;
        RetryButton = root.GetComponentInChildren<ReloadLevelButton>(includeInactive: true)?.reloadButton;
        MenuButton = root.GetComponentInChildren<SettingsButton>(includeInactive: true)?.settingsButton;
        MenuCloseButton = root.GetComponentInChildren<MainMenu>(includeInactive: true)?.exitButton;

        Obstacles.Clear();
        _colliders.Clear();
        root.GetComponentsInChildren(_colliders, includeInactive: true);
        var ground = new Obstacle(new Vector2(-1e4f), new Vector2(1e4f));
        foreach (var collider in _colliders)
        {
            if (collider.isTrigger || OnPlayer(collider.transform) || collider.GetComponentInParent<ForestTree>() is not null
                || collider.GetComponentInParent<InventoryResource>() is not null)
            {
                continue;
            }

            var bounds = collider.bounds;
            var box = new Obstacle(Flat.Of(bounds.min), Flat.Of(bounds.max));
            if (collider.gameObject.GetComponent<Lumberlight.Engine.Physics.Ground>() is not null)
            {
                // A wall at the edge: long and thin; it narrows the walkable ground.
                var size = box.Max - box.Min;
                ground = size.X < size.Y
                    ? (box.Centre.X > 0 ? ground with { Max = ground.Max with { X = box.Min.X } } : ground with { Min = ground.Min with { X = box.Max.X } })
                    : (box.Centre.Y > 0 ? ground with { Max = ground.Max with { Y = box.Min.Y } } : ground with { Min = ground.Min with { Y = box.Max.Y } });
                continue;
            }

            Obstacles.Add(box);
        }

        Ground = ground;
    }
}
