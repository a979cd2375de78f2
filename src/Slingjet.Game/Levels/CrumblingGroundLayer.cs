/*
 * Turns one map tile layer into separate game objects, one for each patch of joined cells, so that
 * a patch can crumble and return without affecting its neighbours. Build first has the layer split
 * by a flood fill, then gives each patch its own tiles, collider, sound, crumbling behaviour and
 * dust. The patches hang under one root that carries the layer's offset, so cells keep their layer
 * coordinates throughout. Timings and sound are read once and shared by the layer's patches.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;

namespace Slingjet.Game.Levels;

/// <summary>
/// A tile layer of class <c>CrumblingGround</c>: safe ground in patches (cells joined side by side), each of which
/// crumbles and comes back on its own with the layer's <c>crumbleAfter</c> and <c>resetAfter</c>. Cells painted
/// with the tileset's crumbling tiles show the stages from intact to nearly broken.
/// </summary>
public static class CrumblingGroundLayer
{
    public static void Build(LevelBuildContext context, MapTileLayer layer, int sortingOrder)
    {
        var runtime = context.Runtime;
        var map = context.Map;
        var root = new GameObject(layer.Name, runtime);
        // The map offset is in pixels with y growing downwards, so it is divided by the pixels per
        // unit and y changes sign. With 16 pixels per unit, an offset of (32, 16) puts the root at
        // (2, -1).
        root.Transform.Position = new Vector3(layer.OffsetX / map.PixelsPerUnit, -layer.OffsetY / map.PixelsPerUnit, 0);
        context.AddTileLayer(layer, root);
        float crumbleAfter = layer.Properties.GetFloat("crumbleAfter");
        float resetAfter = layer.Properties.GetFloat("resetAfter");
        var sound = TemplateKit.TrySound(runtime, "crumble");
        var dustSprite = TemplateKit.TrySprite(runtime, "particles", "dust");

        int n = 0;
        foreach (var patch in Patches(layer))
        {
            var go = new GameObject($"{layer.Name} {++n}", runtime) { Tag = Tags.SafeGround, Layer = GameLayers.SafeGround };
            go.Transform.SetParent(root.Transform);
            go.Transform.LocalPosition = Vector3.Zero;
            var tileMap = go.AddComponent<TileMap>();
            var cells = new List<(int X, int Y)>(patch.Count);
            var staged = new List<(int X, int Y)>();
            Tile[] stages = Array.Empty<Tile>();
            foreach (var (col, row) in patch)
            {
                var tile = layer[col, row];
                // Map rows count from the top but world y grows upwards: in a layer 10 high, row 0
                // becomes y 9 and row 9 becomes y 0.
                int y = layer.Height - 1 - row;
                cells.Add((col, y));
                tileMap.SetTile(col, y, context.TileKind(tile));
                // The number only decides whether the cell belongs to the crumbling tiles; which
                // stage was painted is not kept. Other cells stay solid ground in the patch but
                // are left out of the staged cells.
                int stage = tile.LocalId - ObjectClasses.FirstCrumblingTile;
                if (stage < 0 || stage >= ObjectClasses.CrumblingStages) continue;
                staged.Add((col, y));
                // Filled once, from the tileset of the first staged cell in the patch's sorted
                // order; a patch without such cells keeps an empty array.
                if (stages.Length == 0) stages = StagesOf(context, tile.Tileset!);
            }
            go.AddComponent<TileMapRenderer>(r =>
            {
                r.SortingOrder = sortingOrder;
                r.Color = Color.White with { A = Math.Clamp(layer.Opacity, 0, 1) };
                r.Enabled = layer.Visible;
            });
            go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
            go.AddComponent<TileMapCollider>(c => c.SetCells(cells, 1f, Vector2.Zero));
            go.AddComponent<AudioSource>(a => a.Clip = sound);
            var ground = go.AddComponent<CrumblingGround>(g =>
            {
                g.crumbleAfter = crumbleAfter;
                g.resetAfter = resetAfter;
                g.stages = stages;
                g.stagedCells = staged;
            });
            var dust = Dust(runtime, go, cells, dustSprite);
            ground.OnCrumble.Subscribe(() => dust.Burst(DustPerCell * cells.Count));
        }
    }

    private const int DustPerCell = 6;

    /// <summary>Grit falling from the patch as it goes: a burst from its middle, spread over its width.</summary>
    private static ParticleSystem Dust(GameRuntime runtime, GameObject patch, List<(int X, int Y)> cells, Sprite? sprite)
    {
        // Needs at least one cell, which holds because a patch starts from a filled one. A cell
        // spans x to x + 1, so cells (3, 5) and (4, 5) give x from 3 to 5, a middle of (4, 5.5)
        // and a radius of 1.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (x, y) in cells)
        {
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x + 1);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y + 1);
        }
        var go = new GameObject("Dust", runtime);
        go.Transform.SetParent(patch.Transform);
        go.Transform.LocalPosition = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnCreate = false;
            p.Looping = false;
            p.EmissionRate = 0f;
            // Large patches raise the limit so that it covers a whole burst: 50 cells ask for 300
            // particles.
            p.MaxParticles = Math.Max(ParticleSystem.DefaultMaxParticles, DustPerCell * cells.Count);
            p.ShapeRadius = (maxX - minX) * 0.5f;
            p.ShapeDirection = 270f;
            p.ShapeAngle = 70f;
            p.StartSpeed = 1.5f;
            p.StartLifetime = 0.7f;
            p.StartSize = 0.2f;
            p.GravityModifier = 1f;
            p.StartColor = Color.FromBytes(0xc8, 0x88, 0x5c);
            p.ColorOverLife = new ColorGradient(Color.FromBytes(0xee, 0xc4, 0x8c), Color.FromBytes(0x90, 0x56, 0x44, 0));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = sprite;
        });
    }

    private static Tile[] StagesOf(LevelBuildContext context, MapTileset tileset)
    {
        var stages = new Tile[ObjectClasses.CrumblingStages];
        for (int i = 0; i < stages.Length; i++)
            stages[i] = context.TileKind(new MapTile(tileset.FirstGid + ObjectClasses.FirstCrumblingTile + i, tileset, false, false, false));
        return stages;
    }

    /// <summary>The layer's filled cells grouped into patches of side-by-side neighbours (column, row from the top).</summary>
    public static List<List<(int Col, int Row)>> Patches(MapTileLayer layer)
    {
        // One flag per cell, indexed row by row. Cells are marked when pushed, not when popped, so
        // none enters the stack twice or lands in two patches.
        var seen = new bool[layer.Width * layer.Height];
        var patches = new List<List<(int, int)>>();
        var stack = new Stack<(int, int)>();
        for (int row = 0; row < layer.Height; row++)
            for (int col = 0; col < layer.Width; col++)
            {
                if (seen[row * layer.Width + col] || layer[col, row].IsEmpty) continue;
                var patch = new List<(int, int)>();
                seen[row * layer.Width + col] = true;
                stack.Push((col, row));
                while (stack.Count > 0)
                {
                    var (c, r) = stack.Pop();
                    patch.Add((c, r));
                    // Only the four sides join; cells that touch at a corner form separate
                    // patches.
                    foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int nc = c + dc, nr = r + dr;
                        // Must precede the index below: a column equal to the width would
                        // otherwise point at the next row's first cell.
                        if (nc < 0 || nr < 0 || nc >= layer.Width || nr >= layer.Height) continue;
                        int k = nr * layer.Width + nc;
                        if (seen[k] || layer[nc, nr].IsEmpty) continue;
                        seen[k] = true;
                        stack.Push((nc, nr));
                    }
                }
                // Orders by column, then row, so the result does not depend on the order in which
                // the stack was emptied.
                patch.Sort();
                patches.Add(patch);
            }
        return patches;
    }
}
