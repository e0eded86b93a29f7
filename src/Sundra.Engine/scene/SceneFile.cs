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
        BuildPlan plan = _plan ??= new BuildPlan(_scene.Objects);
        SceneObjectPlan[] plans = plan.Objects;
        SceneComponentPlan[] componentPlans = plan.Components;
        int[] first = plan.FirstComponent;
        engine.FixedStep = _scene.PhysicsStep;
        engine.BeginBatch();
        try
        {
            var objects = new GameObject[plans.Length];
            var components = new Component[componentPlans.Length];
            for (int i = 0; i < plans.Length; i++)
            {
                SceneObjectPlan objectPlan = plans[i];
                int from = first[i], to = first[i + 1];
                var obj = new GameObject(engine, objectPlan.Name, to - from) { Tag = objectPlan.Tag, Layer = objectPlan.Layer };
                if (plan.ChildCount[i] > 0)
                    obj.Transform.ReserveChildren(plan.ChildCount[i]);
                objects[i] = obj;
                for (int j = from; j < to; j++)
                {
                    ComponentType type = componentPlans[j].Type;
                    Component c = type.Create!();
                    if (c.GetType() == type.Type)
                        c.Kind = type;
                    components[j] = c;
                }
            }

            for (int i = 0; i < plans.Length; i++)
            {
                SceneObjectPlan objectPlan = plans[i];
                Transform? parent = objectPlan.Parent >= 0 ? objects[objectPlan.Parent].Transform : null;
                objects[i].Transform.PlaceInBuild(parent, objectPlan.Position, objectPlan.Rotation, objectPlan.Scale);
            }

            var build = new SceneBuild(objects, components, first);
            FieldValue[][] fields = plan.Fields;
            for (int j = 0; j < components.Length; j++)
            {
                Component c = components[j];
                FieldValue[] set = fields[j];
                for (int k = 0; k < set.Length; k++)
                {
                    ref readonly FieldValue f = ref set[k];
                    f.Set(c, f.Made is null ? f.Constant : f.Made.Make(build));
                }
                c.Enabled = componentPlans[j].Enabled;
            }

            for (int i = 0; i < plans.Length; i++)
            {
                GameObject obj = objects[i];
                if (!plans[i].Active)
                    obj.SetActiveInBuild(false);
                obj.AddBuiltComponents(components, first[i], first[i + 1] - first[i]);
                if (plans[i].KeepOnLoad)
                    obj.KeepOnLoad();
            }
            engine.OnBuiltComponentsAdded(components);
        }
        finally
        {
            engine.EndBatch();
        }
    }

    // The plans as a build walks them, worked out at the first build: every later build of the file reuses them.
    private BuildPlan? _plan;

    private sealed class BuildPlan
    {
        public BuildPlan(IReadOnlyList<SceneObjectPlan> objects)
        {
            Objects = [.. objects];
            FirstComponent = new int[Objects.Length + 1];
            ChildCount = new int[Objects.Length];
            var components = new List<SceneComponentPlan>();
            for (int i = 0; i < Objects.Length; i++)
            {
                FirstComponent[i] = components.Count;
                components.AddRange(Objects[i].Components);
                if (Objects[i].Parent >= 0)
                    ChildCount[Objects[i].Parent]++;
            }
            FirstComponent[Objects.Length] = components.Count;
            Components = [.. components];
            Fields = new FieldValue[Components.Length][];
            for (int j = 0; j < Components.Length; j++)
            {
                List<(SceneField Field, SceneValue Value)> given = Components[j].Fields;
                Fields[j] = new FieldValue[given.Count];
                for (int k = 0; k < given.Count; k++)
                    Fields[j][k] = new FieldValue(given[k].Field.Setter, given[k].Value);
            }
        }

        public SceneObjectPlan[] Objects { get; }

        /// <summary>Where each object's components start in <see cref="Components"/>; one more entry for the end.</summary>
        public int[] FirstComponent { get; }

        public SceneComponentPlan[] Components { get; }
        public FieldValue[][] Fields { get; }
        public int[] ChildCount { get; }
    }

    private readonly struct FieldValue(Action<Component, object?> set, SceneValue value)
    {
        public readonly Action<Component, object?> Set = set;

        // A constant is set as it stands; only the other values are made anew for each build.
        public readonly object? Constant = (value as SceneValues.Constant)?.Value;
        public readonly SceneValue? Made = value is SceneValues.Constant ? null : value;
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
