/*
 * Makes one scene object for each outline in the background record's list of passed fields when
 * ProcessShowMeshsList is called. Each object is a copy of the template, gets its mesh from
 * PolygonMeshBuilder and is hung under this component's transform. A component created while
 * another live one holds Instance destroys its owner instead of taking over.
 */
using System.Globalization;
using System.Numerics;

namespace Sundra.Field;

/// <summary>Shows the field of every level played so far, at half size, on request.</summary>
public sealed class ShowPasedMesh : Component
{
    public static ShowPasedMesh? Instance { get; private set; }

    static ShowPasedMesh() => ClassState.OnReset(() => Instance = null);

    public GameObject? meshElement;   // template: MeshFilter + MeshRenderer

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.DestroyAtEndOfFrame();
            return;
        }
        Instance = this;
    }

    [Operation]
    public void ProcessShowMeshsList()
    {
        HoldGameFieldBG? record = HoldGameFieldBG.Instance;
        int count = record?.fieldsPassedList.Count ?? 0;
        Log.Info("Count list: " + count.ToString(CultureInfo.InvariantCulture));
        if (record is null || meshElement is null)
            return;

        for (int index = 0; index < record.fieldsPassedList.Count; index++)
        {
            GameObject shown = GameObject.Instantiate(meshElement);
            List<Vector2>? outline = record.GetValueFieldPassedListByIndex(index);
            // A null outline is drawn as an empty polygon. The triangulator returns no triangles
            // below three points, so the copy exists but shows nothing.
            DrawMesh(shown.GetComponent<MeshFilter>()!, outline is null ? [] : outline.ToArray());

            // Parented first, because the local scale, angle and position below are relative to
            // the parent.
            shown.Transform.SetParent(Transform);
            shown.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            shown.Transform.LocalEulerZ = 0f;
            shown.Transform.LocalPosition = Vector3.Zero;
            // The template waits inactive in the scene.
            shown.SetActive(true);
        }
    }

    private static void DrawMesh(MeshFilter meshElement, Vector2[] vertices2D) =>
        PolygonMeshBuilder.BuildInto(meshElement, vertices2D);
}
