using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sundra.Tests;

/// <summary>
/// A scene file under fixtures/scenes/ that a test may change (a position, a field, which objects there are)
/// before the game's own reader checks it, so a rig's wiring stays in scene data.
/// </summary>
internal sealed class SceneFixture
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _file;
    private readonly JsonObject _root;

    private SceneFixture(string file, JsonObject root)
    {
        _file = file;
        _root = root;
    }

    public static SceneFixture Open(string name)
    {
        string file = $"scenes/{name}.json";
        var root = (JsonObject)JsonNode.Parse(File.ReadAllText(Fixtures.Path(file)), documentOptions: Options)!;
        return new SceneFixture("fixtures/" + file, root);
    }

    /// <summary>Sets one of an object's own keys: position, rotation, layer, ...</summary>
    public SceneFixture Set(string obj, string key, JsonNode? value)
    {
        Object(obj)[key] = value;
        return this;
    }

    /// <summary>Sets a field of the object's first component of that type.</summary>
    public SceneFixture Set(string obj, string type, string field, JsonNode? value)
    {
        JsonObject component = Object(obj)["components"]!.AsArray().OfType<JsonObject>()
            .FirstOrDefault(c => (string?)c["type"] == type)
            ?? throw new ArgumentException($"'{obj}' has no {type} in {_file}");
        component[field] = value;
        return this;
    }

    public SceneFixture Remove(string obj)
    {
        Objects.Remove(Object(obj));
        return this;
    }

    /// <summary>Lists the object first, so it is made, and hears it exists, before all the others.</summary>
    public SceneFixture MoveFirst(string obj)
    {
        JsonObject entry = Object(obj);
        Objects.Remove(entry);
        Objects.Insert(0, entry);
        return this;
    }

    public SceneFile Read() => SceneFile.Parse(_root.ToJsonString(), _file);

    public static JsonArray Json(Vector2 v) => [v.X, v.Y];

    public static JsonArray Json(Vector3 v) => [v.X, v.Y, v.Z];

    private JsonArray Objects => _root["objects"]!.AsArray();

    private JsonObject Object(string name) =>
        Objects.OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name)
        ?? throw new ArgumentException($"no object '{name}' in {_file}");
}
