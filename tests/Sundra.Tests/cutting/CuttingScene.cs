using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// The pieces of the main scene a cut needs, as fixtures/scenes/cutting.json lays them out: camera with the
/// item's home, field, boundary, ball, the direction item with its arrows and heads, and the two cut lines.
/// </summary>
internal sealed class CuttingScene
{
    public static readonly Vector2[] Box = [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];
    public static readonly Vector2 HomeWorld = new(0f, -7f);

    public readonly GameEngine Engine = new();
    public readonly ScriptedRandom Random = new();
    public readonly Camera Camera;
    public readonly Transform Home;
    public readonly GameObject Boundary;
    public readonly BoundaryControl BoundaryControl;
    public readonly GameObject Field;
    public readonly PolygonMesh Polygon;
    public readonly GameObject Ball;
    public readonly GameObject Item;
    public readonly DragDirObject Drag;
    public readonly DecideDirection Decide;
    public readonly DrawLines Lines;
    public readonly SpriteRenderer Sprite;
    public readonly Transform PivotOne;
    public readonly Transform PivotTwo;
    public readonly Transform HeadOne;
    public readonly Transform HeadTwo;
    public readonly GameObject Hint;
    public readonly GameObject LineOne;
    public readonly GameObject LineTwo;

    public CuttingScene(Vector2[]? field = null, Vector2? ball = null, int clickTimesToHideItem = 1, int dragTimesToShowItem = 2)
    {
        Engine.Random = Random;
        SceneFixture fixture = SceneFixture.Open("cutting")
            .Set("DirectionItem", "DragDirObject", "clickTimesToHideItem", clickTimesToHideItem)
            .Set("DirectionItem", "DragDirObject", "dragTimesToShowItem", dragTimesToShowItem);
        if (ball is { } at)
            fixture.Set("Player", "position", SceneFixture.Json(at));
        Engine.LoadSceneNow(fixture.Read());

        Camera = Find("Main Camera").GetComponent<Camera>()!;
        Home = Find("DirItemHome").Transform;
        Boundary = Find("Boundary");
        BoundaryControl = Boundary.GetComponent<BoundaryControl>()!;
        Field = Find("GameField");
        Polygon = Field.GetComponent<PolygonMesh>()!;
        Ball = Find("Player");
        LineOne = Find("LineOne");
        LineTwo = Find("LineTwo");
        Item = Find("DirectionItem");
        Drag = Item.GetComponent<DragDirObject>()!;
        Decide = Item.GetComponent<DecideDirection>()!;
        Lines = Item.GetComponent<DrawLines>()!;
        Sprite = Item.GetComponent<SpriteRenderer>()!;
        PivotOne = Find("LinePivotOne").Transform;
        PivotTwo = Find("LinePivotTwo").Transform;
        HeadOne = Find("HeadLineOne").Transform;
        HeadTwo = Find("HeadLineTwo").Transform;
        Hint = Find("AllowChangeDir");

        // After the first frame: the field's own start step builds its polygon from the scene's corners.
        Engine.RunFrame();
        SetField(field ?? Box);
        Decide.SetDirectionByInputValue(CoordinateDirection.North_South);
    }

    public LineRenderer RendererOne => LineOne.GetComponent<LineRenderer>()!;
    public LineRenderer RendererTwo => LineTwo.GetComponent<LineRenderer>()!;
    public EdgeCollider2D ColliderOne => LineOne.GetComponent<EdgeCollider2D>()!;
    public EdgeCollider2D ColliderTwo => LineTwo.GetComponent<EdgeCollider2D>()!;
    public Vector2 ItemPosition => Item.Transform.Position2;

    /// <summary>The field polygon, the boundary's closed outline and the field's mesh for the pointer's ray.</summary>
    public void SetField(Vector2[] polygon)
    {
        Polygon.verticesList = [.. polygon];
        Boundary.GetComponent<EdgeCollider2D>()!.SetPoints([.. polygon, polygon[0]]);
        var vertices = new Vector3[polygon.Length];
        for (int i = 0; i < polygon.Length; i++)
            vertices[i] = new Vector3(polygon[i], 0f);
        Field.GetComponent<MeshCollider>()!.sharedMesh = new Mesh { Vertices = vertices, Triangles = Triangulator.Triangulate(polygon) };
    }

    public void PointAt(Vector2 world) => PointerInput.Of(Engine).MoveTo(Camera.WorldToScreenPoint(world));

    public void Click(Vector2 world)
    {
        PointAt(world);
        Drag.OnPointerClick();
    }

    public void ClickItem() => Click(ItemPosition);

    /// <summary>Presses on the item, drags it and lets go with the pointer at <paramref name="pointer"/>.</summary>
    public void DragItemTo(Vector2 pointer)
    {
        PointAt(ItemPosition);
        Drag.OnBeginDrag();
        PointAt(pointer);
        Drag.OnDrag();
        Drag.OnEndDrag();
    }

    /// <summary>Puts the cut origin exactly at a point, as a drop there would.</summary>
    public void PlaceItem(Vector2 origin)
    {
        Item.Transform.SetParent(null);
        Item.Transform.Position = new Vector3(origin, 0f);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>Runs frames until the cut lines stop growing; the number of frames it took.</summary>
    public int RunUntilGrown(int limit = 400)
    {
        int frames = 0;
        while (Lines.IsGrowing)
        {
            Assert.True(frames < limit, "the growth never ended");
            Engine.RunFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>Lets a started cut run out, then does what the boundary does with it: a fresh field and the item home.</summary>
    public void FinishCut()
    {
        RunUntilGrown();
        SetField(Box);
        Drag.ReturnHome();
    }

    /// <summary>Raises the ball's death event the way the ball's die routine does.</summary>
    public static void RaisePlayerDied() => GameEvents.RaiseBallDied(default);

    private GameObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the cutting scene");
}
