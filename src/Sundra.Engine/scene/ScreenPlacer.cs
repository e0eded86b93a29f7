using System.Globalization;
using System.Numerics;

namespace Sundra.Engine.Scene;

/// <summary>
/// Places a scene's screen elements once all its objects are read: in a version 1 file by their centre on the
/// screen, in a version 2 file by anchor and offset in the rectangle of the nearest ancestor that has one (else
/// the whole screen), which is written into their position.
/// </summary>
internal sealed class ScreenPlacer(string file, int version)
{
    public const string PositionField = nameof(UiElement.position);
    private const string SizeField = nameof(UiElement.size);

    private readonly Dictionary<ComponentType, UiElement> _unset = new();
    private IReadOnlyList<SceneObjectPlan> _objects = [];

    /// <summary>
    /// Every screen element's place, in file order; parents before children, without recursion, for a chain of
    /// parents can be as long as the file.
    /// </summary>
    public List<ScreenPlacement> Place(IReadOnlyList<SceneObjectPlan> objects)
    {
        _objects = objects;
        var placements = new List<ScreenPlacement>();
        var within = new ScreenRect[_objects.Count];
        var placed = new bool[_objects.Count];
        var chain = new List<int>();
        for (int i = 0; i < _objects.Count; i++)
        {
            chain.Clear();
            for (int j = i; j >= 0 && !placed[j]; j = _objects[j].Parent)
                chain.Add(j);
            for (int k = chain.Count - 1; k >= 0; k--)
            {
                within[chain[k]] = PlaceElementsOf(chain[k], within, placements);
                placed[chain[k]] = true;
            }
        }
        placements.Sort(static (a, b) => a.ObjectIndex != b.ObjectIndex
            ? a.ObjectIndex.CompareTo(b.ObjectIndex)
            : a.ComponentIndex.CompareTo(b.ComponentIndex));
        return placements;
    }

    /// <summary>Places the object's screen elements; returns the rectangle its children are placed in.</summary>
    private ScreenRect PlaceElementsOf(int index, ScreenRect[] within, List<ScreenPlacement> placements)
    {
        SceneObjectPlan obj = _objects[index];
        ScreenRect parent = obj.Parent >= 0 ? within[obj.Parent] : ScreenRect.WholeScreen;
        ScreenRect? own = null;
        for (int c = 0; c < obj.Components.Count; c++)
        {
            SceneComponentPlan component = obj.Components[c];
            if (!component.IsScreenElement)
                continue;
            UiElement unset = Unset(component.Type);
            Vector2 size = Given(component, SizeField) ?? unset.size;
            Vector2 centre;
            if (version < SceneFile.LatestVersion)
            {
                centre = Given(component, PositionField) ?? unset.position;
            }
            else
            {
                centre = new Vector2(parent.Place(0, component.Anchor.X, component.Offset.X, size.X),
                    parent.Place(1, component.Anchor.Y, component.Offset.Y, size.Y));
                // Nested offsets add up; the centre keeps to the range a version 1 position has.
                if (!SceneRange.Default.Holds(centre.X) || !SceneRange.Default.Holds(centre.Y))
                    throw new SceneFileException(file, (component.PlacementNode ?? component.Node).Line, (component.PlacementNode ?? component.Node).Column,
                        $"{component.Type.Name} would be placed at [{centre.X.ToString(CultureInfo.InvariantCulture)}, {centre.Y.ToString(CultureInfo.InvariantCulture)}], outside the range from {SceneRange.Default.Min.ToString(CultureInfo.InvariantCulture)} to {SceneRange.Default.Max.ToString(CultureInfo.InvariantCulture)} for a centre");
                component.Fields.Add((component.Type.Fields[PositionField], new SceneValues.Constant(centre)));
            }
            var rect = new ScreenRect(centre, size);
            placements.Add(new ScreenPlacement(index, obj.Name, c, component.Type.Name, rect, parent));
            own ??= rect;
        }
        return own ?? parent;
    }

    private static Vector2? Given(SceneComponentPlan component, string field)
    {
        foreach ((SceneField f, SceneValue value) in component.Fields)
            if (f.Name == field && value is SceneValues.Constant { Value: Vector2 v })
                return v;
        return null;
    }

    // What a field holds when the file does not set it: a fresh component's value.
    private UiElement Unset(ComponentType type)
    {
        if (!_unset.TryGetValue(type, out UiElement? element))
            _unset[type] = element = (UiElement)type.Create!();
        return element;
    }
}
