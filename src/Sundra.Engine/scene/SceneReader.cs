/*
 * Turns the parsed node tree of a scene file into object plans, throwing a SceneFileException at
 * the first value that breaks a rule. Read makes a reader, runs ReadScene on it and hands it back
 * with its results in the public properties. ReadScene works in passes because references may
 * point forward in the file: ReadObject first records names, component types and plain object
 * settings, then ResolveParents links parents, then ReadFields reads component values, and last
 * ScreenPlacer places screen elements. The passes share _objects and _byName, and an object's
 * index in _objects is how parents and references identify it.
 */
using System.Globalization;
using System.Numerics;

namespace Sundra.Engine.Scene;

/// <summary>
/// Checks a whole scene file and turns it into plans; nothing is built until every value has passed,
/// so a bad file never half-loads. Every error names the place of the offending value.
/// </summary>
internal sealed class SceneReader
{
    /// <summary>
    /// The allow-lists that CheckKeys matches by exact spelling and prints in this order in its
    /// message. A new key must be added here as well as read below, or the scene that uses it is
    /// refused.
    /// </summary>
    private static readonly string[] SceneKeys = ["version", "name", "physicsStep", "objects"];
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "keepOnLoad", "components"];
    private const string EnabledKey = "enabled";
    private const string TypeKey = "type";
    private const string VersionKey = "version";
    private const string AnchorKey = "anchor";
    private const string OffsetKey = "offset";
    private const string PositionField = ScreenPlacer.PositionField;
    /// <summary>
    /// Limits given to both numbers of an anchor.
    /// </summary>
    private static readonly SceneRange AnchorRange = new(0, 1);

    private readonly string _file;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// In file order and append-only while reading: _byName, SceneObjectPlan.Parent and the
    /// reference values hold indexes into this list, so moving or removing an entry would redirect
    /// them.
    /// </summary>
    private readonly List<SceneObjectPlan> _objects = new();
    /// <summary>
    /// Object name to index in _objects. The ordinal comparison makes "Door" and "door" two
    /// different objects.
    /// </summary>
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled as the last step of ReadScene, and left empty when the file has no 'objects' key.
    /// </summary>
    private readonly List<ScreenPlacement> _placements = new();

    private SceneReader(string file, ComponentRegistry registry)
    {
        _file = file;
        _registry = registry;
    }

    /// <summary>
    /// Stays empty when the file gives no name.
    /// </summary>
    public string DeclaredName { get; private set; } = "";
    public float PhysicsStep { get; private set; } = GameEngine.DefaultFrameTime;
    public IReadOnlyList<SceneObjectPlan> Objects => _objects;

    /// <summary>1: screen elements are placed by their <c>position</c> on the screen; 2: by anchor and offset in their parent.</summary>
    public int Version { get; private set; } = SceneFile.FirstVersion;

    public IReadOnlyList<ScreenPlacement> ScreenElements => _placements;

    /// <summary>
    /// The reader is returned after ReadScene has finished, so a caller sees complete results or
    /// gets the exception, not a half-filled reader.
    /// </summary>
    public static SceneReader Read(SceneNode root, string file, ComponentRegistry registry)
    {
        var reader = new SceneReader(file, registry);
        reader.ReadScene(root);
        return reader;
    }

    private void ReadScene(SceneNode root)
    {
        if (!root.IsObject)
            throw Error(root, $"expected a scene object {{ \"name\": ..., \"objects\": [...] }}, found {root.Describe()}");
        // Keys are checked before values, since the reads below treat a missing key as optional:
        // without this a misspelt "physicStep" would quietly leave the default step.
        CheckKeys(root, SceneKeys, "a scene");

        if (root.Find(VersionKey) is { } version)
        {
            // The number is compared as a double, so 2.0 passes like 2 while 1.5 is refused; that
            // also makes the cast below exact. Without the key, the first version stays in force.
            if (!version.Value.IsNumber || version.Value.NumberValue is not (SceneFile.FirstVersion or SceneFile.LatestVersion))
                throw Expected(version.Value, $"{SceneFile.FirstVersion} or {SceneFile.LatestVersion}", VersionKey, inArray: false);
            Version = (int)version.Value.NumberValue;
        }

        if (root.Find("name") is { } name)
            DeclaredName = Text(name.Value, "name");
        if (root.Find("physicsStep") is { } step)
            PhysicsStep = Float(step.Value, "physicsStep", inArray: false, SceneRange.PhysicsStep);

        // A scene without 'objects' is valid and has no plans. An explicit null is not the same as
        // a missing key: it fails the array check below.
        SceneProperty? objects = root.Find("objects");
        if (objects is null)
            return;
        if (!objects.Value.IsArray)
            throw Error(objects.Value, $"expected an array of objects for 'objects', found {objects.Value.Describe()}");

        IReadOnlyList<SceneNode> nodes = objects.Value.Items;
        for (int i = 0; i < nodes.Count; i++)
            ReadObject(nodes[i]);
        // Needs the complete name table, so it cannot move into the loop above: a child may be
        // listed before its parent.
        ResolveParents();
        // A separate pass, because a field can refer to a component of an object further down the
        // file, and the lookup needs that object's component list.
        foreach (SceneObjectPlan obj in _objects)
            foreach (SceneComponentPlan component in obj.Components)
                ReadFields(component);
        // Runs last so that the plans it receives already carry their parents, field values,
        // anchors and offsets.
        _placements.AddRange(new ScreenPlacer(_file, Version).Place(_objects));
    }

    /// <summary>
    /// Makes the plan for one entry of 'objects'. Keys that are absent leave the defaults of
    /// SceneObjectPlan, such as active and a scale of one; the parent and the component fields are
    /// kept as nodes for the later passes.
    /// </summary>
    private void ReadObject(SceneNode node)
    {
        if (!node.IsObject)
            throw Error(node, $"expected an object {{ \"name\": ..., \"components\": [...] }} in 'objects', found {node.Describe()}");
        CheckKeys(node, ObjectKeys, "an object");

        SceneProperty nameProperty = node.Find("name") ?? throw Error(node, "an object needs a \"name\"");
        string name = Text(nameProperty.Value, "name");
        if (name.Length == 0)
            throw Error(nameProperty.Value, "an object's name cannot be empty");
        // This object is not registered until the end of the method, so a hit is an earlier
        // object, whose plan is already in _objects and can supply the line.
        if (_byName.TryGetValue(name, out int earlier))
            throw Error(nameProperty.Value, $"duplicate object name '{name}' (also at line {_objects[earlier].Line.ToString(CultureInfo.InvariantCulture)})");

        // The line is that of the name's value, not of the opening brace, so the duplicate-name
        // message leads to the name itself.
        var plan = new SceneObjectPlan { Name = name, Line = nameProperty.Value.Line };
        if (node.Find("tag") is { } tag)
            plan.Tag = Text(tag.Value, "tag");
        if (node.Find("layer") is { } layer)
            plan.Layer = Layer(layer.Value);
        if (node.Find("active") is { } active)
            plan.Active = Bool(active.Value, "active", inArray: false);
        if (node.Find("keepOnLoad") is { } keep)
            plan.KeepOnLoad = Bool(keep.Value, "keepOnLoad", inArray: false);
        // A z left out becomes 0 here but 1 for the scale: "position": [2, 3] gives (2, 3, 0), and
        // "scale": [2, 3] gives (2, 3, 1).
        if (node.Find("position") is { } position)
            plan.Position = Vector3Of(position.Value, "position", inArray: false, defaultZ: 0f, SceneRange.Default);
        if (node.Find("rotation") is { } rotation)
            plan.Rotation = Float(rotation.Value, "rotation", inArray: false, SceneRange.Default);
        if (node.Find("scale") is { } scale)
            plan.Scale = Vector3Of(scale.Value, "scale", inArray: false, defaultZ: 1f, SceneRange.Scale);
        // A null parent means a root object, the same as no key. A reference is stored unread,
        // because the object it names may not have been reached yet.
        if (node.Find("parent") is { } parent && !parent.Value.IsNull)
            plan.ParentNode = parent.Value;

        if (node.Find("components") is { } components)
        {
            if (!components.Value.IsArray)
                throw Error(components.Value, $"expected an array of components for 'components', found {components.Value.Describe()}");
            IReadOnlyList<SceneNode> listed = components.Value.Items;
            // Components keep their file order, and their position in this list is the component
            // index that references store.
            for (int i = 0; i < listed.Count; i++)
                plan.Components.Add(ReadComponentType(listed[i]));
        }

        // Count is read before the Add below, so it is the index this plan is about to get;
        // swapping the two lines would make the names point one past their objects.
        _byName[name] = _objects.Count;
        _objects.Add(plan);
    }

    /// <summary>
    /// Resolves the type name alone. The node travels with the plan so that ReadFields can come
    /// back to its other keys once all objects are known.
    /// </summary>
    private SceneComponentPlan ReadComponentType(SceneNode node)
    {
        if (!node.IsObject)
            throw Error(node, $"expected a component {{ \"type\": ... }} in 'components', found {node.Describe()}");
        SceneProperty typeProperty = node.Find(TypeKey) ?? throw Error(node, "a component needs a \"type\"");
        string typeName = Text(typeProperty.Value, TypeKey);
        // The registry is expected to set the problem text whenever it returns null; the message
        // depends on it.
        ComponentType type = _registry.Find(typeName, out string? problem) ?? throw Error(typeProperty.Value, problem!);
        return new SceneComponentPlan(type, node);
    }

    /// <summary>
    /// Turns the stored parent references into indexes, then looks for loops. The loop search is a
    /// second pass because it follows Parent links that must all be set first.
    /// </summary>
    private void ResolveParents()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObjectPlan obj = _objects[i];
            if (obj.ParentNode is not { } node)
                continue;
            obj.Parent = ObjectIndex(node, "parent", inArray: false);
            // Caught here to give a plainer message; the search below would otherwise report it as
            // a loop of one.
            if (obj.Parent == i)
                throw Error(node, $"'{obj.Name}' cannot be its own parent");
            if (obj.KeepOnLoad)
                throw Error(node, $"'{obj.Name}' is kept across loads, so it must be a root object (it has a parent)");
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            int steps = 0;
            // Without a loop, a chain passes through fewer parents than there are objects, so a
            // longer walk must be going round. With two objects that are each other's parent, the
            // third step exceeds 2 and throws. Roots have parent -1, which ends the walk.
            for (int p = _objects[i].Parent; p >= 0; p = _objects[p].Parent)
                if (++steps > _objects.Count)
                    throw Error(_objects[i].ParentNode!, $"'{_objects[i].Name}' is its own ancestor (the parents form a loop)");
        }
    }

    /// <summary>
    /// Sorts the keys of one component into placement, declared fields and 'enabled', and refuses
    /// the rest. SceneJson has already rejected duplicate keys, so a field gets at most one value.
    /// </summary>
    private void ReadFields(SceneComponentPlan component)
    {
        IReadOnlyDictionary<string, SceneField> fields = component.Type.Fields;
        IReadOnlyList<SceneProperty> properties = component.Node.Properties;
        for (int i = 0; i < properties.Count; i++)
        {
            SceneProperty p = properties[i];
            if (p.Key == TypeKey)
                continue;
            // Asked before the declared fields, so that a screen element's 'position' can be
            // refused in the latest version even though it may also be a field of the type.
            if (component.IsScreenElement && ReadPlacement(component, p))
                continue;
            // Declared fields come before the 'enabled' key: a component type that declares a
            // field of that name receives the value itself, and component.Enabled is left alone.
            if (fields.TryGetValue(p.Key, out SceneField? field))
            {
                if (field.IsReadOnly)
                    throw ErrorAt(p.Line, p.Column, $"{component.Type.Name}.{p.Key} is read-only and cannot be set from a scene");
                SceneValue value = Value(p.Value, field.Type, p.Key, inArray: false, component.Type, field.Range);
                component.Fields.Add((field, value));
            }
            else if (p.Key == EnabledKey)
            {
                component.Enabled = Bool(p.Value, EnabledKey, inArray: false);
            }
            else
            {
                throw ErrorAt(p.Line, p.Column, $"{component.Type.Name} has no public field '{p.Key}'");
            }
        }
        // Waits until the keys are all read, so the operation and its target may be written in
        // either order. It goes through the declared fields rather than the given ones, which lets
        // it notice a target whose operation was left out.
        foreach (SceneField field in fields.Values)
            if (field.OperationTarget is { } target)
                CheckOperation(component, field.Name, target);
    }

    /// <summary>Reads a key that places a screen element; false for any other key.</summary>
    private bool ReadPlacement(SceneComponentPlan component, SceneProperty p)
    {
        bool placing = p.Key is AnchorKey or OffsetKey;
        // In the first version the new keys are errors, while false for 'position' sends it on to
        // ReadFields as an ordinary field.
        if (Version < SceneFile.LatestVersion)
        {
            if (placing)
                throw ErrorAt(p.Line, p.Column, $"'{p.Key}' needs \"{VersionKey}\": {SceneFile.LatestVersion} at the top of the file; in a version {Version} file {component.Type.Name} is placed by '{PositionField}', its centre on the screen (--tidy-scene converts one)");
            return false;
        }
        if (p.Key == PositionField)
            throw ErrorAt(p.Line, p.Column, $"in a version {Version} file {component.Type.Name} is placed in its parent by '{AnchorKey}' and '{OffsetKey}', not by '{PositionField}'");
        if (p.Key == AnchorKey)
        {
            component.Anchor = Vector2Of(p.Value, AnchorKey, inArray: false, AnchorRange);
            // The node kept for placement is the offset's if there is one, whichever key comes
            // first: the anchor fills an empty slot, the offset overwrites.
            component.PlacementNode ??= p.Value;
        }
        else if (p.Key == OffsetKey)
        {
            component.PlacementNode = p.Value;
            // The shape is checked first because the two items are then read by index. Number
            // keeps them as doubles, so the float size limit does not apply here.
            if (!IsNumbers(p.Value, 2, 2))
                throw Expected(p.Value, "an [x, y] pair", OffsetKey, inArray: false);
            component.Offset = (Number(p.Value.Items[0], OffsetKey, inArray: true, SceneRange.Default),
                Number(p.Value.Items[1], OffsetKey, inArray: true, SceneRange.Default));
        }
        return placing;
    }

    // A named operation that nothing declares would make a button, or a call, that silently does nothing.
    private void CheckOperation(SceneComponentPlan component, string field, string targetField)
    {
        // The property is null when the scene does not set the field.
        SceneProperty? operation = Given(component, field).Property;
        // An empty string or a null counts as no operation named.
        bool named = operation?.Value is { IsString: true, StringValue.Length: > 0 };
        // An empty target field means the operation belongs to this component itself, so its own
        // type is the owner unless the block below replaces it.
        ComponentType? owner = component.Type;
        SceneNode? targetNode = null;
        if (targetField.Length > 0)
        {
            // The owner now depends on the target field. It stays null if that field is unset,
            // null or refers to something other than a component, and so no operation can be
            // looked up.
            owner = null;
            (SceneProperty? target, SceneValue? value) = Given(component, targetField);
            if (target is not null)
            {
                targetNode = target.Value;
                if (value is SceneValues.ComponentReference r)
                    owner = _objects[r.ObjectIndex].Components[r.ComponentIndex].Type;
            }
        }
        if (!named)
        {
            // Naming nothing is fine while no target is set. A target component without an
            // operation is refused; for an operation of the component itself targetNode is null,
            // so leaving it out passes.
            if (owner is not null && targetNode is not null)
                throw Error(targetNode, $"{component.Type.Name}.{targetField} is set but '{field}' names none of its operations ({OperationList(owner)})");
            return;
        }
        SceneNode name = operation!.Value;
        if (owner is null)
            throw Error(name, $"'{field}' names the operation '{name.StringValue}' but '{targetField}' does not say whose");
        if (!owner.Operations.ContainsKey(name.StringValue))
            throw Error(name, $"{owner.Name} has no operation '{name.StringValue}' for '{field}' ({OperationList(owner)})");
    }

    // What a component's file sets a field to, and where; a few fields each, so a look along them does.
    private static (SceneProperty? Property, SceneValue? Value) Given(SceneComponentPlan component, string field)
    {
        // Searches the values already read, so it must run after the key loop of ReadFields. The
        // node is then asked again for the property, because the stored value does not carry its
        // place in the file.
        List<(SceneField Field, SceneValue Value)> fields = component.Fields;
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Field.Name == field)
                return (component.Node.Find(field), fields[i].Value);
        return (null, null);
    }

    private static string OperationList(ComponentType type)
    {
        string[] names = type.Operations.Keys.ToArray();
        return names.Length == 0
            ? $"{type.Name} has no operations"
            : "operations: " + string.Join(", ", names);
    }

    /// <summary>A field's value; <paramref name="range"/> is what the field declares for its numbers, if anything.</summary>
    private SceneValue Value(SceneNode node, SceneFieldType fieldType, string field, bool inArray, ComponentType owner, SceneRange? range)
    {
        // Picks the reader by the declared type, not by what the JSON holds, so a wrong kind of
        // value is reported against what the field expects. Arrays come back here once per
        // element.
        Type type = fieldType.Type;
        // Fractional numbers fall back to the default range. The whole-number branches pass the
        // nullable range instead, so without a declared one their type's own limits decide.
        SceneRange numbers = range ?? SceneRange.Default;
        if (type == typeof(float))
            return new SceneValues.Constant(Float(node, field, inArray, numbers));
        if (type == typeof(double))
            return new SceneValues.Constant(Number(node, field, inArray, numbers));
        if (type == typeof(int))
            return new SceneValues.Constant((int)Whole(node, field, inArray, int.MinValue, int.MaxValue, range));
        if (type == typeof(long))
            return new SceneValues.Constant(Whole(node, field, inArray, long.MinValue, long.MaxValue, range));
        if (type == typeof(bool))
            return new SceneValues.Constant(Bool(node, field, inArray));
        if (type == typeof(string))
            return new SceneValues.Constant(Text(node, field, inArray));
        if (type.IsEnum)
            return new SceneValues.Constant(EnumOf(node, type, field, inArray));
        if (type == typeof(Vector2))
            return new SceneValues.Constant(Vector2Of(node, field, inArray, numbers));
        if (type == typeof(Vector3))
            return new SceneValues.Constant(Vector3Of(node, field, inArray, defaultZ: 0f, numbers));
        if (type == typeof(Color))
            return new SceneValues.Constant(ColorOf(node, field, inArray));
        if (type == typeof(AnimationCurve))
            return new SceneValues.Curve(CurveKeys(node, field, inArray, numbers));
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(node, type, field, inArray);
        if (fieldType.Element is { } element)
        {
            if (!node.IsArray)
                throw Expected(node, "an array", field, inArray);
            var items = new SceneValue[node.Items.Count];
            // Elements inherit the field's range, and an error points at the bad element rather
            // than at the array. For elements of type Vector2, [[1, 2], [3, 4]] makes two
            // recursive calls, each read as a pair.
            for (int i = 0; i < items.Length; i++)
                items[i] = Value(node.Items[i], element, field, inArray: true, owner, range);
            return new SceneValues.List(fieldType, items);
        }
        throw Error(node, $"{owner.Name}.{field} has type {type.Name}, which a scene file cannot set");
    }

    /// <summary>
    /// Null is a valid value and clears the reference. Anything else must name an object of this
    /// file; the component lists must be complete, which is why fields are read after all objects.
    /// </summary>
    private SceneValue Reference(SceneNode node, Type type, string field, bool inArray)
    {
        if (node.IsNull)
            return new SceneValues.Constant(null);
        int index = ObjectIndex(node, field, inArray);
        if (type == typeof(GameObject))
            return new SceneValues.ObjectReference(index);
        if (type == typeof(Transform))
            return new SceneValues.TransformReference(index);
        List<SceneComponentPlan> components = _objects[index].Components;
        // The first match in file order wins, and a derived type matches a field of its base type:
        // with two matching components on the object, the second cannot be reached by a reference.
        for (int i = 0; i < components.Count; i++)
            if (type.IsAssignableFrom(components[i].Type.Type))
                return new SceneValues.ComponentReference(index, i);
        throw Error(node, $"object '{_objects[index].Name}' has no {type.Name} for '{field}'");
    }

    /// <summary>
    /// Looks up "#Player" as "Player". Just the first '#' is removed, so "##A" means an object
    /// named "#A". Null is refused here, so callers deal with it beforehand.
    /// </summary>
    private int ObjectIndex(SceneNode node, string field, bool inArray)
    {
        if (!node.IsString || !node.StringValue.StartsWith('#'))
            throw Expected(node, "a reference \"#ObjectName\" or null", field, inArray);
        string name = node.StringValue[1..];
        if (!_byName.TryGetValue(name, out int index))
            throw Error(node, $"no object named '{name}' for '{field}'");
        return index;
    }

    private int Layer(SceneNode node)
    {
        string name = Text(node, "layer");
        // An empty name is treated as unknown without asking PhysicsLayers.
        int layer = name.Length == 0 ? -1 : PhysicsLayers.NameToLayer(name);
        if (layer < 0)
        {
            // The message lists the layers from 0 to 31 that have a name, so the reader of the
            // error can choose one.
            var known = new List<string>();
            for (int i = 0; i < 32; i++)
                if (PhysicsLayers.LayerToName(i) is { Length: > 0 } n)
                    known.Add($"\"{n}\"");
            throw Error(node, $"unknown layer \"{name}\" (layers: {string.Join(", ", known)})");
        }
        return layer;
    }

    private double Number(SceneNode node, string field, bool inArray, SceneRange range)
    {
        if (!node.IsNumber)
            throw Expected(node, "a number", field, inArray);
        if (!range.Holds(node.NumberValue))
            throw Expected(node, range.Describe(whole: false), field, inArray);
        return node.NumberValue;
    }

    /// <summary>
    /// The range is tested on the double, and then the size before the cast: 1e39 is a valid double
    /// but would become infinity as a float.
    /// </summary>
    private float Float(SceneNode node, string field, bool inArray, SceneRange range)
    {
        double d = Number(node, field, inArray, range);
        if (Math.Abs(d) > float.MaxValue)
            throw Error(node, $"{node.RawText} is too large for '{field}'");
        return (float)d;
    }

    /// <summary>
    /// Judges the value, not its spelling: 3.0 is whole, 3.5 is not. The declared range is tested
    /// before the type's limits, so its message, which states the range, comes first.
    /// </summary>
    private long Whole(SceneNode node, string field, bool inArray, long min, long max, SceneRange? range)
    {
        if (!node.IsNumber || Math.Floor(node.NumberValue) != node.NumberValue)
            throw Expected(node, "a whole number", field, inArray);
        if (range is { } declared && !declared.Holds(node.NumberValue))
            throw Expected(node, declared.Describe(whole: true), field, inArray);
        if (node.NumberValue < min || node.NumberValue > max)
            throw Error(node, $"{node.RawText} is out of range for '{field}'");
        return (long)node.NumberValue;
    }

    private bool Bool(SceneNode node, string field, bool inArray)
    {
        if (!node.IsBool)
            throw Expected(node, "true or false", field, inArray);
        return node.Kind == System.Text.Json.JsonValueKind.True;
    }

    private string Text(SceneNode node, string field, bool inArray = false)
    {
        if (!node.IsString)
            throw Expected(node, "a string", field, inArray);
        return node.StringValue;
    }

    private object EnumOf(SceneNode node, Type type, string field, bool inArray)
    {
        // Enum.TryParse also accepts digits as text, so "1" and "-1" are turned away first; a
        // number has to be written as a JSON number. IsDefined then refuses parsed combinations
        // such as "A, B" whose value is not declared. Case must match.
        if (node.IsString && node.StringValue.Length > 0 && !char.IsAsciiDigit(node.StringValue[0]) && node.StringValue[0] != '-'
            && Enum.TryParse(type, node.StringValue, ignoreCase: false, out object? named) && Enum.IsDefined(type, named))
            return named;
        if (node.IsNumber && Math.Floor(node.NumberValue) == node.NumberValue && Math.Abs(node.NumberValue) <= int.MaxValue)
        {
            // ToObject accepts numbers that no member has, so the result is checked against the
            // declared values before it is used.
            object numbered = Enum.ToObject(type, (long)node.NumberValue);
            if (Enum.IsDefined(type, numbered))
                return numbered;
        }
        throw Expected(node, $"one of {string.Join(", ", Enum.GetNames(type).Select(static n => $"\"{n}\""))}", field, inArray);
    }

    /// <summary>
    /// A wrong shape is reported at the array, a number out of range at the item itself.
    /// </summary>
    private Vector2 Vector2Of(SceneNode node, string field, bool inArray, SceneRange range)
    {
        if (!IsNumbers(node, 2, 2))
            throw Expected(node, "an [x, y] pair", field, inArray);
        return new Vector2(FloatItem(node, 0, field, range), FloatItem(node, 1, field, range));
    }

    private Vector3 Vector3Of(SceneNode node, string field, bool inArray, float defaultZ, SceneRange range)
    {
        if (!IsNumbers(node, 2, 3))
            throw Expected(node, "an [x, y] or [x, y, z] array", field, inArray);
        // Used for z when the array has two items; the caller chooses it, since a missing z means
        // 0 for a position and 1 for a scale.
        float z = node.Items.Count == 3 ? FloatItem(node, 2, field, range) : defaultZ;
        return new Vector3(FloatItem(node, 0, field, range), FloatItem(node, 1, field, range), z);
    }

    private Color ColorOf(SceneNode node, string field, bool inArray)
    {
        const string What = "a colour \"#rrggbb\", \"#rrggbbaa\", [r, g, b] or [r, g, b, a]";
        if (node.IsString)
        {
            string s = node.StringValue;
            // The length decides the form, and AllowHexSpecifier admits hex digits without a sign
            // or spaces.
            if (s.Length is 7 or 9 && s[0] == '#'
                && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                // With nine characters the lowest byte is alpha: "#ff000080" splits into 0xff0000
                // and 0x80, which is 128 / 255, about 0.5.
                return s.Length == 7
                    ? Color.FromHex(hex)
                    : Color.FromHex(hex >> 8, (hex & 0xFF) / 255f);
            }
            throw Expected(node, What, field, inArray);
        }
        if (!IsNumbers(node, 3, 4))
            throw Expected(node, What, field, inArray);
        // Checked before the colour is made so that the message can name the 0 to 1 limit and
        // point at the component.
        for (int i = 0; i < node.Items.Count; i++)
            if (node.Items[i].NumberValue is < 0 or > 1)
                throw Error(node.Items[i], $"colour components go from 0 to 1, found {node.Items[i].RawText} in '{field}'");
        float a = node.Items.Count == 4 ? FloatItem(node, 3, field, SceneRange.Default) : 1f;
        return new Color(FloatItem(node, 0, field, SceneRange.Default), FloatItem(node, 1, field, SceneRange.Default), FloatItem(node, 2, field, SceneRange.Default), a);
    }

    private Keyframe[] CurveKeys(SceneNode node, string field, bool inArray, SceneRange range)
    {
        const string What = "a curve {\"keys\": [[time, value, inTangent, outTangent], ...]}";
        // Exactly one key is allowed, so a misspelt or extra key is refused instead of being
        // ignored. An empty 'keys' array passes and gives no frames.
        if (!node.IsObject || node.Properties.Count != 1 || node.Find("keys") is not { Value.IsArray: true } keys)
            throw Expected(node, What, field, inArray);
        var frames = new Keyframe[keys.Value.Items.Count];
        for (int i = 0; i < frames.Length; i++)
        {
            SceneNode key = keys.Value.Items[i];
            // The count test runs from 2 to 4, so 3 has to be excluded by hand: [0, 1, 2] would
            // give an inTangent without its outTangent.
            if (!IsNumbers(key, 2, 4) || key.Items.Count == 3)
                throw Expected(key, "a key [time, value] or [time, value, inTangent, outTangent]", field, inArray: true);
            frames[i] = key.Items.Count == 2
                ? new Keyframe(FloatItem(key, 0, field, range), FloatItem(key, 1, field, range))
                : new Keyframe(FloatItem(key, 0, field, range), FloatItem(key, 1, field, range), FloatItem(key, 2, field, range), FloatItem(key, 3, field, range));
        }
        return frames;
    }

    /// <summary>
    /// Both bounds are inclusive. Callers rely on a true result to index Items up to the minimum
    /// and to read NumberValue without testing the kind again.
    /// </summary>
    private static bool IsNumbers(SceneNode node, int min, int max)
    {
        if (!node.IsArray || node.Items.Count < min || node.Items.Count > max)
            return false;
        for (int i = 0; i < node.Items.Count; i++)
            if (!node.Items[i].IsNumber)
                return false;
        return true;
    }

    private float FloatItem(SceneNode node, int index, string field, SceneRange range) => Float(node.Items[index], field, inArray: true, range);

    /// <summary>
    /// The error points at the key rather than its value, since the key is what is wrong.
    /// </summary>
    private void CheckKeys(SceneNode node, string[] allowed, string what)
    {
        for (int i = 0; i < node.Properties.Count; i++)
        {
            SceneProperty p = node.Properties[i];
            if (Array.IndexOf(allowed, p.Key) < 0)
                throw ErrorAt(p.Line, p.Column, $"unknown key '{p.Key}' for {what} (expected {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Builds the common wording; inArray changes "for" to "in" when the node is an element of the
    /// field's value. The text "fast" for the step gives: expected a number for 'physicsStep',
    /// found "fast".
    /// </summary>
    private SceneFileException Expected(SceneNode node, string what, string field, bool inArray) =>
        Error(node, $"expected {what} {(inArray ? "in" : "for")} '{field}', found {node.Describe()}");

    private SceneFileException Error(SceneNode node, string problem) => ErrorAt(node.Line, node.Column, problem);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? and the
    /// compiler sees that the path ends there.
    /// </summary>
    private SceneFileException ErrorAt(long line, long column, string problem) => new(_file, line, column, problem);
}
