/*
 * Builds a fixed scene for window tests and tells them where to look in the picture. Build creates
 * the camera, the field, sprites and screen-space controls in an engine; Pixel turns a world point
 * into a screenshot position, and BallAfter gives the ball's place after a number of frames. These
 * depend on each other: Pixel uses the camera size that Build sets, and BallAfter repeats the
 * motion that Mover makes frame by frame. A change to one side needs the same change on the other.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>A small scene with one of everything the window draws, in the game's palette.</summary>
public static class DemoScene
{
    /// <summary>
    /// Half the height of the view in world units. On a screen 1280 pixels high this gives 640 /
    /// 8.888889 = 72 pixels a unit.
    /// </summary>
    public const float OrthographicSize = 8.888889f;
    public static readonly Vector2 BallStart = new(-2f, -4f);
    /// <summary>
    /// In units a second: 20 frames carry the ball from x = -2 to x = -1.
    /// </summary>
    public static readonly Vector2 BallVelocity = new(3f, 0f);

    // Clockwise with y up, as the field's triangulation gives them.
    private static readonly Vector2[] Outline =
    [
        new(-4f, 6f), new(1f, 6f), new(1f, 2f), new(4f, 2f), new(4f, -6f), new(-4f, -6f),
    ];

    /// <summary>
    /// Used for both axes, so a world unit is as wide as it is high. Pixel measures from the
    /// screen's centre and subtracts y, because rows count downwards while world y points up.
    /// </summary>
    public static float PixelsPerUnit => Screen.Height * 0.5f / OrthographicSize;

    /// <summary>A world point's pixel in the screenshot (row 0 at the top).</summary>
    public static (int X, int Y) Pixel(float x, float y) =>
        ((int)MathF.Round(Screen.Width * 0.5f + x * PixelsPerUnit), (int)MathF.Round(Screen.Height * 0.5f - y * PixelsPerUnit));

    /// <summary>Where the ball is once <paramref name="frames"/> frames have run (it moves in every one).</summary>
    public static Vector2 BallAfter(int frames) => BallStart + BallVelocity * (frames / 60f);

    /// <summary>Where the optional texture sprite sits: in the background, right of the field's notch.</summary>
    public static readonly Vector2 TextureAt = new(2.6f, 4.6f);
    /// <summary>
    /// Centred on TextureAt, the sprite covers x 1.9 to 3.3 and y 3.9 to 5.3. That lies inside the
    /// notch (x over 1, y over 2), so the field never shows behind it.
    /// </summary>
    public const float TextureSize = 1.4f;

    public static void Build(GameEngine e) => Build(e, null);

    /// <summary>With <paramref name="texture"/>, also a sprite of that image file, turned a quarter counter-clockwise.</summary>
    public static void Build(GameEngine e, string? texture)
    {
        var cam = new GameObject(e, "Main Camera");
        // The scene lies at z = 0 and the camera sits in front of it; x and y stay 0 because Pixel
        // takes the world's origin as the screen's centre.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cam.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        camera.background = DemoPalette.Backdrop;

        Quad(e, "FieldBackground", new Vector2(-4.5f, 7f), new Vector2(4.5f, -7f), DemoPalette.FieldBackground, 0);

        var field = new GameObject(e, "GameField");
        field.AddComponent<MeshFilter>().mesh = FieldMesh();
        MeshRenderer fieldRenderer = field.AddComponent<MeshRenderer>();
        fieldRenderer.color = DemoPalette.Field;
        fieldRenderer.sortingOrder = 1;

        var boundary = new GameObject(e, "Boundary");
        LineRenderer outline = boundary.AddComponent<LineRenderer>();
        // One point more than there are corners: the index wraps, so point 6 is corner 0 again and
        // the outline closes.
        outline.PositionCount = Outline.Length + 1;
        for (int i = 0; i <= Outline.Length; i++)
            outline.SetPosition(i, new Vector3(Outline[i % Outline.Length], 0f));
        outline.startWidth = outline.endWidth = 0.08f;
        outline.color = DemoPalette.Boundary;
        outline.sortingOrder = 2;

        var cut = new GameObject(e, "LineOne");
        LineRenderer cutLine = cut.AddComponent<LineRenderer>();
        cutLine.PositionCount = 2;
        // Runs from edge to edge of the field at y = -1, below the notch, where the field is its
        // full 8 units wide.
        cutLine.SetPosition(0, new Vector3(-4f, -1f, 0f));
        cutLine.SetPosition(1, new Vector3(4f, -1f, 0f));
        cutLine.startWidth = cutLine.endWidth = 0.12f;
        cutLine.color = DemoPalette.CutLine;
        cutLine.sortingOrder = 3;

        var ball = new GameObject(e, "Player");
        ball.Transform.Position = new Vector3(BallStart, 0f);
        SpriteRenderer ballSprite = ball.AddComponent<SpriteRenderer>();
        ballSprite.size = new Vector2(0.5f, 0.5f);
        ballSprite.color = DemoPalette.Ball;
        ballSprite.sortingOrder = 5;
        ParticleEmitter trail = ball.AddComponent<ParticleEmitter>();
        trail.startSize = 0.4f;
        trail.color = DemoPalette.Ball;
        // One below the ball's order, so the trail doesn't cover the ball it comes from.
        trail.sortingOrder = 4;
        ball.AddComponent<Mover>().velocity = BallVelocity;

        var item = new GameObject(e, "DirectionItem");
        item.Transform.Position = new Vector3(-2f, 4f, 0f);
        // A quarter turn makes the 1.4 by 0.7 arrow tall instead of wide, so a missing rotation
        // shows in the picture.
        item.Transform.LocalEulerZ = 90f;
        Sprite(item, SpriteShape.Arrow, new Vector2(1.4f, 0.7f), Color.White);
        var ring = new GameObject(e, "Ring");
        ring.Transform.Position = new Vector3(2.5f, -4.5f, 0f);
        Sprite(ring, SpriteShape.Ring, new Vector2(1.2f, 1.2f), DemoPalette.CutLine);
        var box = new GameObject(e, "Box");
        box.Transform.Position = new Vector3(-2.5f, -4.5f, 0f);
        box.Transform.LocalEulerZ = 30f;
        Sprite(box, SpriteShape.Rectangle, new Vector2(0.8f, 0.5f), DemoPalette.Boundary);

        if (texture is not null)
        {
            var picture = new GameObject(e, "Picture");
            picture.Transform.Position = new Vector3(TextureAt, 0f);
            picture.Transform.LocalEulerZ = 90f;
            Sprite(picture, SpriteShape.Texture, new Vector2(TextureSize, TextureSize), Color.White);
            // The Sprite helper sets only shape, size, colour and order, so the image file is
            // added to the renderer it created.
            picture.GetComponent<SpriteRenderer>()!.texture = texture;
        }

        var header = new GameObject(e, "Header");
        Panel bar = header.AddComponent<Panel>();
        // Controls are placed in screen pixels by their centre: a bar 120 high, centred 60 from
        // the edge, lies flush with it.
        bar.position = new Vector2(Screen.Width * 0.5f, Screen.Height - 60f);
        bar.size = new Vector2(Screen.Width, 120f);
        bar.color = DemoPalette.Panel;
        var score = new GameObject(e, "Score");
        score.Transform.SetParent(header.Transform);
        Label scoreLabel = score.AddComponent<Label>();
        scoreLabel.text = "128";
        scoreLabel.fontSize = 72f;
        scoreLabel.bold = true;
        scoreLabel.color = DemoPalette.Text;
        scoreLabel.position = new Vector2(Screen.Width * 0.5f, Screen.Height - 60f);
        scoreLabel.size = new Vector2(240f, 90f);
        var best = new GameObject(e, "BestScore");
        best.Transform.SetParent(header.Transform);
        Label bestLabel = best.AddComponent<Label>();
        bestLabel.text = "Best 256";
        bestLabel.fontSize = 26f;
        bestLabel.align = TextAlign.Right;
        bestLabel.color = DemoPalette.TextMuted;
        // With a width of 160 around this centre, the label's right edge is 10 pixels from the
        // screen's.
        bestLabel.position = new Vector2(Screen.Width - 90f, Screen.Height - 60f);
        bestLabel.size = new Vector2(160f, 40f);

        var play = new GameObject(e, "PlayButton");
        Button button = play.AddComponent<Button>();
        button.text = "PLAY";
        button.fontSize = 40f;
        button.position = new Vector2(Screen.Width * 0.5f, 120f);
        button.size = new Vector2(260f, 90f);
        button.color = DemoPalette.Button;
        button.textColor = DemoPalette.ButtonText;
    }

    /// <summary>
    /// The same L shape as Outline, split at y = 2 into an upper rectangle 5 wide and a lower one 8
    /// wide. Each has its own four corners, so (-4, 2) appears twice. Every triangle runs
    /// clockwise. A change to the shape must be made in Outline as well.
    /// </summary>
    private static Mesh FieldMesh()
    {
        var mesh = new Mesh
        {
            Vertices =
            [
                new(-4f, 6f, 0f), new(1f, 6f, 0f), new(1f, 2f, 0f), new(-4f, 2f, 0f),
                new(-4f, 2f, 0f), new(4f, 2f, 0f), new(4f, -6f, 0f), new(-4f, -6f, 0f),
            ],
            Triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7],
        };
        // Has to follow the vertices and triangles, since normals and bounds are worked out from
        // them.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Lists the corners clockwise from the top left. The arguments must really be top left and
    /// bottom right: swapping them along one axis only would reverse the winding.
    /// </summary>
    private static void Quad(GameEngine e, string name, Vector2 topLeft, Vector2 bottomRight, Color color, int order)
    {
        var obj = new GameObject(e, name);
        var mesh = new Mesh
        {
            Vertices =
            [
                new(topLeft.X, topLeft.Y, 0f), new(bottomRight.X, topLeft.Y, 0f),
                new(bottomRight.X, bottomRight.Y, 0f), new(topLeft.X, bottomRight.Y, 0f),
            ],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        obj.AddComponent<MeshFilter>().mesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.color = color;
        r.sortingOrder = order;
    }

    private static void Sprite(GameObject obj, SpriteShape shape, Vector2 size, Color color)
    {
        SpriteRenderer s = obj.AddComponent<SpriteRenderer>();
        s.shape = shape;
        s.size = size;
        s.color = color;
        s.sortingOrder = 5;
    }

    public sealed class Mover : Component
    {
        public Vector2 velocity;

        /// <summary>
        /// BallAfter matches this only while dt is a sixtieth of a second and every frame runs
        /// Update.
        /// </summary>
        protected override void Update(float dt) => Transform.Position += new Vector3(velocity * dt, 0f);
    }
}
