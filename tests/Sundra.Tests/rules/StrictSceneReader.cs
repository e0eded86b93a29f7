/*
 * Turns a scene JSON file into a CodeScene and throws where a name, type, layer or field does not
 * resolve. Load parses the file and hands over a callback; Build runs when that callback is
 * invoked with an engine. Build creates all objects, then links and places them, then adds all
 * components, and only then fills in fields. This order lets an entry refer to an object or
 * component listed further down. Read converts a value by the type of its field, and Find resolves
 * object names for parents and references.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>
/// A strict reader of the scene file format for the game's own tests: every type, field, layer and reference
/// must resolve, or it throws naming the object and field.
/// </summary>
internal static class StrictSceneReader
{
    /// <summary>
    /// Concrete components of both assemblies under their short names. A name that occurred twice
    /// would make ToDictionary throw, so component names must be unique across the two.
    /// </summary>
    private static readonly Dictionary<string, Type> ComponentTypes = typeof(Component).Assembly.GetTypes().Concat(typeof(Program).Assembly.GetTypes())
        .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
        .ToDictionary(t => t.Name);

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "scenes", name + ".json");

    public static CodeScene Load(string name)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(PathOf(name)));
        // The clone outlives the document, which is disposed when Load returns, while the callback
        // reads the root later.
        JsonElement root = doc.RootElement.Clone();
        string sceneName = root.GetProperty("name").GetString()!;
        return new CodeScene(sceneName, engine => Build(engine, root));
    }

    private static void Build(GameEngine engine, JsonElement root)
    {
        // Optional: without it the engine keeps the step it already has.
        if (root.TryGetProperty("physicsStep", out JsonElement step))
            engine.FixedStep = step.GetSingle();

        var objects = new Dictionary<string, GameObject>();
        var entries = new List<(GameObject Obj, JsonElement Entry)>();
        foreach (JsonElement entry in root.GetProperty("objects").EnumerateArray())
        {
            // References go by name alone, so a repeated name would be ambiguous and is refused.
            string name = entry.GetProperty("name").GetString()!;
            if (objects.ContainsKey(name))
                throw new InvalidDataException($"duplicate object name '{name}'");
            var obj = new GameObject(engine, name);
            if (entry.TryGetProperty("tag", out JsonElement tag))
                obj.Tag = tag.GetString()!;
            if (entry.TryGetProperty("layer", out JsonElement layer))
            {
                // A negative index means the layer is unknown. Zero is a valid layer, hence the
                // test for at least zero.
                int index = PhysicsLayers.NameToLayer(layer.GetString()!);
                obj.Layer = index >= 0 ? index : throw new InvalidDataException($"unknown layer {layer} on '{name}'");
            }
            // Done before components are added in the third pass, so they join an object that is
            // already inactive.
            if (entry.TryGetProperty("active", out JsonElement active) && !active.GetBoolean())
                obj.SetActive(false);
            objects.Add(name, obj);
            entries.Add((obj, entry));
        }

        foreach ((GameObject obj, JsonElement entry) in entries)
        {
            // Position, rotation and scale are local to the parent. With worldPositionStays false,
            // linking leaves the local values alone, so an entry without a position sits at its
            // default place relative to the parent.
            if (entry.TryGetProperty("parent", out JsonElement parent))
                obj.Transform.SetParent(Find(objects, parent.GetString()!, obj.Name, "parent").Transform, worldPositionStays: false);
            if (entry.TryGetProperty("position", out JsonElement position))
                obj.Transform.LocalPosition = ReadVector3(position);
            if (entry.TryGetProperty("rotation", out JsonElement rotation))
                obj.Transform.LocalEulerZ = rotation.GetSingle();
            if (entry.TryGetProperty("scale", out JsonElement scale))
                obj.Transform.LocalScale = ReadVector3(scale);
        }

        // Fields wait until every component exists, because a field may point to a component of a
        // later object.
        var pending = new List<(Component Component, JsonElement Entry, GameObject Obj)>();
        foreach ((GameObject obj, JsonElement entry) in entries)
        {
            if (!entry.TryGetProperty("components", out JsonElement components))
                continue;
            foreach (JsonElement c in components.EnumerateArray())
            {
                // The type must match a key exactly, including case, and the component needs a
                // parameterless constructor.
                string typeName = c.GetProperty("type").GetString()!;
                if (!ComponentTypes.TryGetValue(typeName, out Type? type))
                    throw new InvalidDataException($"unknown component type '{typeName}' on '{obj.Name}'");
                pending.Add((obj.AddComponent((Component)Activator.CreateInstance(type)!), c, obj));
            }
        }

        foreach ((Component component, JsonElement entry, GameObject obj) in pending)
        {
            foreach (JsonProperty p in entry.EnumerateObject())
            {
                // "type" has already been used to create the component, and "enabled" is a
                // property, which the field lookup below would not find.
                if (p.Name == "type")
                    continue;
                if (p.Name == "enabled")
                {
                    component.Enabled = p.Value.GetBoolean();
                    continue;
                }
                // Finds public instance fields only, with matching case, so a misspelt name in the
                // file stops the load instead of being skipped.
                FieldInfo field = component.GetType().GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidDataException($"{component.GetType().Name} on '{obj.Name}' has no field '{p.Name}'");
                field.SetValue(component, Read(field.FieldType, p.Value, objects, $"{obj.Name}.{p.Name}"));
            }
        }
    }

    /// <summary>
    /// Picks the conversion by the type of the field, not by the form of the JSON. The text in
    /// "where" names the object and field for error messages.
    /// </summary>
    private static object? Read(Type type, JsonElement value, Dictionary<string, GameObject> objects, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (type == typeof(float))
            return value.GetSingle();
        if (type == typeof(int))
            return value.GetInt32();
        if (type == typeof(bool))
            return value.GetBoolean();
        if (type == typeof(string))
            return value.GetString();
        // Accepts an enum by name or by number. An unknown name makes Enum.Parse throw.
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(type, value.GetString()!) : Enum.ToObject(type, value.GetInt32());
        if (type == typeof(Vector2))
            return new Vector2(value[0].GetSingle(), value[1].GetSingle());
        if (type == typeof(Vector3))
            return ReadVector3(value);
        if (type == typeof(Color))
            return ReadColor(value);
        // Each key is an array of four numbers, handed to Keyframe in the order of the file.
        if (type == typeof(AnimationCurve))
            return new AnimationCurve(value.GetProperty("keys").EnumerateArray()
                .Select(k => new Keyframe(k[0].GetSingle(), k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle())).ToArray());
        if (type.IsArray)
        {
            // Elements go through Read again, so arrays of references or vectors work too. An
            // error in an element names the field, not the index.
            Type element = type.GetElementType()!;
            var items = value.EnumerateArray().ToArray();
            Array array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(Read(element, items[i], objects, where), i);
            return array;
        }
        // What is left can only be a reference, written "#Name". The mark is required here, so
        // plain text in a reference field is reported and not looked up.
        string reference = value.GetString() ?? "";
        if (!reference.StartsWith('#'))
            throw new InvalidDataException($"{where}: expected a reference, found {value.GetRawText()}");
        GameObject target = Find(objects, reference, where, where);
        if (type == typeof(GameObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        // Takes the first component that fits, including one of a derived type, so a field
        // declared with a base type can be filled.
        if (typeof(Component).IsAssignableFrom(type))
            return target.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw new InvalidDataException($"{where}: '{target.Name}' has no {type.Name}");
        throw new InvalidDataException($"{where}: fields of type {type.Name} cannot be set from a scene");
    }

    /// <summary>
    /// Strips a leading "#", so a parent may be written with or without it. The owner and field
    /// serve only the error message.
    /// </summary>
    private static GameObject Find(Dictionary<string, GameObject> objects, string reference, string owner, string field)
    {
        string name = reference.TrimStart('#');
        return objects.TryGetValue(name, out GameObject? obj)
            ? obj
            : throw new InvalidDataException($"no object named '{name}' for '{field}' of '{owner}'");
    }

    /// <summary>
    /// The third number may be left out: [3, 4] gives (3, 4, 0).
    /// </summary>
    private static Vector3 ReadVector3(JsonElement v) =>
        new(v[0].GetSingle(), v[1].GetSingle(), v.GetArrayLength() > 2 ? v[2].GetSingle() : 0f);

    /// <summary>
    /// Takes an array of three or four numbers, or hex text of six or eight digits. Alpha is 1 when
    /// it is not given.
    /// </summary>
    private static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array)
            return new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v.GetArrayLength() > 3 ? v[3].GetSingle() : 1f);
        string hex = v.GetString()!.TrimStart('#');
        // The first six digits are the colour and the last two of eight the alpha: "#FF000080"
        // gives FF0000 with 128 / 255, about 0.5. Fewer than six digits throw.
        uint rgb = uint.Parse(hex[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float alpha = hex.Length == 8 ? int.Parse(hex[6..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f : 1f;
        return Color.FromHex(rgb, alpha);
    }
}
