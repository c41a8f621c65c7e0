/*
 * Holds shared colours, each built from red, green and blue floats between 0 and 1, which the mesh
 * builders in PlayerModel and PickupPrefabs read while putting parts together, so a change here
 * reaches each mesh that names the colour.
 */
using Lumberlight.Engine;

namespace Lumberlight.Content.Prefabs;

/// <summary>The colours of the night forest.</summary>
internal static class Palette
{
    public static readonly Color Bark = new(0.33f, 0.21f, 0.12f);
    public static readonly Color DarkBark = new(0.22f, 0.14f, 0.08f);
    public static readonly Color BirchBark = new(0.86f, 0.84f, 0.78f);
    public static readonly Color Pine = new(0.11f, 0.30f, 0.17f);
    public static readonly Color PineLight = new(0.16f, 0.40f, 0.21f);
    public static readonly Color Birch = new(0.42f, 0.56f, 0.20f);
    public static readonly Color Oak = new(0.20f, 0.42f, 0.14f);
    public static readonly Color Stone = new(0.45f, 0.45f, 0.48f);
    /// <summary>
    /// Also colours the small block behind the axe blade in PlayerModel.
    /// </summary>
    public static readonly Color StoneDark = new(0.32f, 0.32f, 0.35f);
    public static readonly Color Log = new(0.40f, 0.25f, 0.13f);
    public static readonly Color Ember = new(1f, 0.45f, 0.1f);
    public static readonly Color Ash = new(0.18f, 0.17f, 0.16f);
    public static readonly Color Shirt = new(0.72f, 0.17f, 0.12f);
    public static readonly Color ShirtDark = new(0.45f, 0.09f, 0.07f);
    public static readonly Color Jeans = new(0.20f, 0.28f, 0.48f);
    public static readonly Color Skin = new(0.94f, 0.74f, 0.58f);
    public static readonly Color Beard = new(0.45f, 0.26f, 0.13f);
    /// <summary>
    /// PlayerModel uses this for the brim and crown and for the two small boxes on the face, so
    /// changing it recolours both.
    /// </summary>
    public static readonly Color Hat = new(0.16f, 0.14f, 0.12f);
    /// <summary>
    /// Also the band around the bottom of the torso, not just the feet.
    /// </summary>
    public static readonly Color Boots = new(0.18f, 0.12f, 0.08f);
    public static readonly Color Steel = new(0.70f, 0.72f, 0.76f);
    public static readonly Color Handle = new(0.55f, 0.36f, 0.18f);
    public static readonly Color Bush = new(0.14f, 0.33f, 0.15f);
    public static readonly Color Mushroom = new(0.78f, 0.22f, 0.16f);
    public static readonly Color MushroomStem = new(0.92f, 0.88f, 0.80f);
}
