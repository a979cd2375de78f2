/*
 * Covers the order of the draw list and the bookkeeping of tile maps. The first test creates
 * renderers in a mixed order and compares the components that BuildDrawList returns. The second
 * uses CountingTile, whose picture depends on how often it was asked, so both the request count
 * and the sprites show when a map fetches cell data.
 */
namespace Slingjet.Engine.Tests.Presentation;

public class RenderWorldTests
{
    [Fact]
    public void The_draw_list_holds_visible_things_by_layer_then_order_then_creation()
    {
        var runtime = PresentationFixture.NewRuntime();
        var sprite = PresentationFixture.Sheet(1).Frame("f0");
        SpriteRenderer Make(string name, int layer, int order) =>
            new GameObject(name, runtime).AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayer = layer; r.SortingOrder = order; });

        // Created first but drawn last, so plain creation order cannot pass the test.
        var front = Make("front", SortingLayers.Foreground, 0);
        // Ties with the next renderer on layer and order, so being created earlier puts it first.
        var late = Make("late", SortingLayers.Default, 1);
        var first = Make("first", SortingLayers.Default, 1);
        // The high order of 5 does not matter against other layers, because the layer is compared
        // first.
        var back = Make("back", SortingLayers.Background, 5);
        var hidden = Make("hidden", SortingLayers.Default, 0);
        // Disabled here, while the next renderer is fully transparent; neither may appear in the
        // list.
        hidden.Enabled = false;
        var clear = Make("clear", SortingLayers.Default, 0);
        clear.Alpha = 0;
        var map = new GameObject("ground", runtime);
        map.AddComponent<TileMap>().SetTile(0, 0, new Tile(sprite));
        var tiles = map.AddComponent<TileMapRenderer>(t => t.SortingOrder = 2);

        var order = runtime.Rendering.BuildDrawList().Select(i => i.Source).ToList();

        Assert.Equal(new Component[] { back, late, first, tiles, front }, order);
    }

    [Fact]
    public void A_tile_map_asks_its_tiles_for_cell_data_on_set_and_on_refresh_and_lists_its_solid_cells()
    {
        var runtime = PresentationFixture.NewRuntime();
        var sheet = PresentationFixture.Sheet(3);
        var tile = new CountingTile(sheet);
        var map = new GameObject("metal", runtime).AddComponent<TileMap>();

        map.SetTile(2, -1, tile);
        map.SetTile(5, 3, tile);
        // Has a cell but no collider, so it must be missing from the solid cells.
        map.SetTile(0, 0, new Tile { HasCollider = false });
        // The first request came from (2, -1) and gives f1.
        Assert.Same(sheet.Frame("f1"), map.Cells[0].Data.Sprite);
        map.RefreshAllTiles();
        map.SetTile(2, -1, null);
        var solid = new List<(int x, int y)>();
        map.CollectSolidCells(solid);
        map.SetTile(0, 0, null);

        // Two requests from setting and two from the refresh; clearing a cell makes none.
        Assert.Equal(4, tile.Requests);
        Assert.Equal([(5, 3)], solid);
        // Only (5, 3) is left, so the bounds shrink to that cell, with both corners inclusive.
        Assert.Equal(new CellBounds(5, 3, 5, 3), map.Bounds);
        Assert.Same(tile, map.GetTile(5, 3));
        Assert.Null(map.GetTile(2, -1));
        Assert.Same(sheet.Frame("f1"), map.Cells[0].Data.Sprite); // (5, 3) got f2 when set, f1 at the refresh
    }

    /// <summary>Gives a different picture at each request, as the random metal tile does.</summary>
    private sealed class CountingTile(SpriteSheet sheet) : Tile
    {
        public int Requests;

        public override void GetTileData(int x, int y, TileMap map, ref TileData data)
        {
            // The counter rises before it is used, so the pictures come in the order f1, f2, f0
            // and then repeat.
            data.Sprite = sheet.FrameList[++Requests % 3];
        }
    }
}
