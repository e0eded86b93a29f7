namespace Sundra.Engine.Scene;

/// <summary>
/// A scene read from a JSON file and checked whole: component types, fields, values, references,
/// names and layers. <see cref="Build"/> makes its objects, and can run again for a reload.
/// </summary>
public sealed class SceneFile : ISceneBuilder
{
    public const string Folder = "scenes";

    /// <summary>Screen elements placed by their <c>position</c>, the centre on the screen (a file without "version").</summary>
    public const int FirstVersion = 1;

    /// <summary>Screen elements placed in their parent's rectangle by <c>anchor</c> and <c>offset</c> (see <see cref="ScreenRect"/>).</summary>
    public const int LatestVersion = 2;

    private readonly SceneReader _scene;

    private SceneFile(string name, string file, SceneReader scene)
    {
        Name = name;
        File = file;
        _scene = scene;
    }

    /// <summary>What the scene was loaded by (a scene name or a file path); resolving it again finds this file.</summary>
    public string Name { get; }

    /// <summary>The file as error messages name it: <c>scenes/NAME.json</c>, or the path as given.</summary>
    public string File { get; }

    /// <summary>The file's own "name".</summary>
    public string DeclaredName => _scene.DeclaredName;

    public float PhysicsStep => _scene.PhysicsStep;

    /// <summary>The file's "version": <see cref="FirstVersion"/> when it has none.</summary>
    public int Version => _scene.Version;

    /// <summary>Every screen element of the file and the rectangle it is laid out in, in file order.</summary>
    public IReadOnlyList<ScreenPlacement> ScreenElements => _scene.ScreenElements;

    public IEnumerable<string> ObjectNames => _scene.Objects.Select(static o => o.Name);

    /// <summary>Loads a scene by name (<c>scenes/NAME.json</c> beside the executable) or by file path.</summary>
    public static SceneFile Load(string nameOrPath) => Load(nameOrPath, ComponentRegistry.Game);

    public static SceneFile Load(string nameOrPath, ComponentRegistry registry)
    {
        bool isPath = IsPath(nameOrPath);
        string path = isPath ? nameOrPath : PathOfName(nameOrPath);
        string shown = isPath ? nameOrPath : $"{Folder}/{nameOrPath}.json";
        return Parse(ReadBytes(path, shown, isPath), nameOrPath, shown, registry);
    }

    /// <summary>Checks a scene given as text; <paramref name="file"/> is what error messages call it.</summary>
    public static SceneFile Parse(string json, string file, ComponentRegistry? registry = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), file, file, registry ?? ComponentRegistry.Game);

    /// <summary>Checks a scene given as the bytes of a file, which may not be UTF-8 at all.</summary>
    public static SceneFile FromBytes(byte[] bytes, string file, ComponentRegistry? registry = null) =>
        Parse(bytes, file, file, registry ?? ComponentRegistry.Game);

    /// <summary>A name or path names a file when it has a folder part or ends in .json.</summary>
    public static bool IsPath(string nameOrPath) =>
        nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
        || nameOrPath.Contains('/') || nameOrPath.Contains(Path.DirectorySeparatorChar);

    public static string PathOfName(string name) => Path.Combine(AppContext.BaseDirectory, Folder, name + ".json");

    /// <summary>True when a scene of that name ships beside the executable.</summary>
    public static bool Exists(string name) => System.IO.File.Exists(PathOfName(name));

    public void Build(GameEngine engine)
    {
        IReadOnlyList<SceneObjectPlan> plans = _scene.Objects;
        engine.FixedStep = _scene.PhysicsStep;
        engine.BeginBatch();
        try
        {
            var objects = new GameObject[plans.Count];
            var components = new Component[plans.Count][];
            for (int i = 0; i < plans.Count; i++)
            {
                SceneObjectPlan plan = plans[i];
                objects[i] = new GameObject(engine, plan.Name) { Tag = plan.Tag, Layer = plan.Layer };
                components[i] = new Component[plan.Components.Count];
                for (int j = 0; j < components[i].Length; j++)
                {
                    ComponentType type = plan.Components[j].Type;
                    Component c = type.Create!();
                    if (c.GetType() == type.Type)
                        c.Kind = type;
                    components[i][j] = c;
                }
            }

            for (int i = 0; i < plans.Count; i++)
            {
                SceneObjectPlan plan = plans[i];
                Transform t = objects[i].Transform;
                if (plan.Parent >= 0)
                    t.SetParent(objects[plan.Parent].Transform, worldPositionStays: false);
                t.LocalPosition = plan.Position;
                t.LocalEulerZ = plan.Rotation;
                t.LocalScale = plan.Scale;
            }

            var build = new SceneBuild(objects, components);
            for (int i = 0; i < plans.Count; i++)
            {
                for (int j = 0; j < components[i].Length; j++)
                {
                    SceneComponentPlan plan = plans[i].Components[j];
                    Component c = components[i][j];
                    List<(SceneField Field, SceneValue Value)> fields = plan.Fields;
                    for (int k = 0; k < fields.Count; k++)
                        fields[k].Field.Set(c, fields[k].Value.Make(build));
                    c.Enabled = plan.Enabled;
                }
            }

            for (int i = 0; i < plans.Count; i++)
            {
                if (!plans[i].Active)
                    objects[i].SetActiveInBuild(false);
                foreach (Component c in components[i])
                    objects[i].AddComponent(c);
                if (plans[i].KeepOnLoad)
                    objects[i].KeepOnLoad();
            }
        }
        finally
        {
            engine.EndBatch();
        }
    }

    private static SceneFile Parse(byte[] bytes, string name, string file, ComponentRegistry registry)
    {
        SceneNode root = SceneJson.Parse(bytes, file);
        return new SceneFile(name, file, SceneReader.Read(root, file, registry));
    }

    /// <summary>The bytes of a scene file named by its path; a <see cref="SceneFileException"/> says why it cannot be read.</summary>
    public static byte[] ReadFile(string path) => ReadBytes(path, path, isPath: true);

    private static byte[] ReadBytes(string path, string shown, bool isPath)
    {
        string? problem;
        try
        {
            return SafeFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = isPath ? "no such file" : $"no such scene (scenes: {string.Join(", ", ShippedNames())})";
        }
        catch (UnauthorizedAccessException)
        {
            problem = Directory.Exists(path) ? "this is a folder, not a scene file" : "permission denied";
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            problem = "not a usable file path";
        }
        throw new SceneFileException(shown, 1, 1, "cannot read the file: " + problem);
    }

    private static IEnumerable<string> ShippedNames()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, Folder);
        if (!Directory.Exists(folder))
            return [];
        return Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;
    }
}
