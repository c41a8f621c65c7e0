using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Vetrik.FoW;

public partial class FogOfWar
{
    /// <summary>
    /// The fog grid's description: its colour, its size in cells, the template of one cell, and the cells once
    /// built. The grid is centred on its parent and laid out along the world x and z axes.
    /// </summary>
    [Serializable]
    public sealed class FogGridBuilder
    {
        /// <summary>Distance between neighbouring cell centres, in x and in z.</summary>
        public const float CellSize = 6.0f;

        public Color color = new(0f, 0f, 0f, 1f);

        /// <summary>Cells along world x (x) and along world z (y).</summary>
        public Vector2Int size = new(10, 10);

        public FogCell? fogCellTemplate;

        public FogCell[] createdCells = [];

        public FogCell[] CreatedCells => createdCells;

        public Color Color => color;

        /// <summary>Destroys the cells built before and builds the grid anew as children of <paramref name="parent"/>.</summary>
        public void Build(Transform parent)
        {
            ArgumentNullException.ThrowIfNull(parent);
            foreach (var cell in createdCells)
            {
                if (cell is not null && !cell.IsDestroyed)
                {
                    EngineObject.Destroy(cell.gameObject);
                }
            }

            if (fogCellTemplate is null)
            {
                return;
            }

            if (size.x < 1 || size.y < 1)
            {
                Log.Warning("Fog of war: the grid size " + size.x + " × " + size.y + " is below 1 × 1, so no fog cells are built.");
                createdCells = [];
                return;
            }

            createdCells = new FogCell[size.x * size.y];
            var x0 = (size.x - 1) * CellSize * -0.5f;
            var z0 = (size.y - 1) * CellSize * -0.5f;
            var origin = parent.position;
            var rotation = parent.rotation;
            for (var i = 0; i < size.x; i++)
            {
                for (var j = 0; j < size.y; j++)
                {
                    var at = new Vector3(origin.X + x0 + (CellSize * i), origin.Y, origin.Z + z0 + (CellSize * j));
                    createdCells[(i * size.y) + j] = EngineObject.Instantiate(fogCellTemplate, at, rotation, parent);
                }
            }

            // Every cell is a copy of one template and shares its material: one write colours them all.
            createdCells[0].GetComponent<MeshRenderer>()?.sharedMaterial?.SetColor(Material.TintColorProperty, color);
        }
    }
}
