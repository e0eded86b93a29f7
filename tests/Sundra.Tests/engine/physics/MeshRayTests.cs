/*
 * Checks that a ray sent from a camera through a screen point strikes a MeshCollider only on its
 * triangles, within its reach and on the masked layers. Scene builds a fresh engine with a camera
 * ten units in front of an L-shaped mesh at z = 0, and each test gets its ray by turning a world
 * point into a screen point and back. The tests then vary the reach, mask, transform or mesh and
 * call RaycastMeshes without running a frame in between.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class MeshRayTests
{
    private static (Camera Camera, MeshCollider Field) Scene()
    {
        var engine = new GameEngine();
        var cameraObject = new GameObject(engine, "camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 8f;

        // An L: a 4 × 4 square without its top-right 2 × 2 quarter, in four triangles.
        var mesh = new Mesh
        {
            Vertices =
            [
                new(-2f, -2f, 0f), new(2f, -2f, 0f), new(2f, 0f, 0f), new(0f, 0f, 0f), new(0f, 2f, 0f), new(-2f, 2f, 0f),
            ],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5],
        };
        var fieldObject = new GameObject(engine, "field") { Tag = "GameField" };
        MeshCollider field = fieldObject.AddComponent<MeshCollider>();
        field.sharedMesh = mesh;
        return (camera, field);
    }

    [Theory]
    [InlineData(-1f, -1f, true)]
    [InlineData(1.5f, -1.5f, true)]
    [InlineData(-1.5f, 1.5f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(3f, 0f, false)]
    [InlineData(-2.5f, -2.5f, false)]
    public void Ray_through_a_screen_point_finds_the_field_mesh_only_on_its_triangles(float x, float y, bool hits)
    {
        (Camera camera, MeshCollider field) = Scene();
        // The round trip through screen space aims the ray at the world point (x, y), so the rows
        // read as places on the L: (1, 1) lies in the missing quarter, (3, 0) beyond the right
        // edge.
        Vector2 screen = camera.WorldToScreenPoint(new Vector2(x, y));

        bool found = camera.Owner.Engine.Physics.RaycastMeshes(camera.ScreenPointToRay(screen), 100f, PhysicsLayers.AllLayers, out RaycastHit hit);

        Assert.Equal(hits, found);
        if (hits)
        {
            Assert.Same(field, hit.Collider);
            Assert.Equal("GameField", hit.Collider!.Owner.Tag);
            Assert.Equal(10f, hit.Distance, 4);
            Assert.Equal(0f, hit.Point.Z, 5);
        }
    }

    [Fact]
    public void Ray_stops_at_its_maximum_distance_and_respects_the_mask()
    {
        (Camera camera, MeshCollider field) = Scene();
        Ray ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector2(-1f, -1f)));

        // The mesh lies 10 from the ray's start, so a reach of 9 falls short and 11 is enough.
        Assert.False(camera.Owner.Engine.Physics.RaycastMeshes(ray, 9f, PhysicsLayers.AllLayers, out _));
        Assert.True(camera.Owner.Engine.Physics.RaycastMeshes(ray, 11f, PhysicsLayers.AllLayers, out _));
        Assert.False(camera.Owner.Engine.Physics.RaycastMeshes(ray, 11f, ~PhysicsLayers.MaskOf(PhysicsLayers.Default), out _));
        field.Enabled = false;
        Assert.False(camera.Owner.Engine.Physics.RaycastMeshes(ray, 11f, PhysicsLayers.AllLayers, out _));
    }

    [Fact]
    public void Moved_field_is_hit_where_it_now_lies()
    {
        (Camera camera, MeshCollider field) = Scene();
        field.Transform.Position = new Vector3(10f, 0f, 0f);
        field.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // With the move by 10 and the scale of 2 undone, (7, 3) is (-1.5, 1.5) on the L's upper
        // arm and (12, 2) is (1, 1) in the missing quarter.
        Ray inside = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector2(7f, 3f)));
        Ray notch = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector2(12f, 2f)));

        Assert.True(camera.Owner.Engine.Physics.RaycastMeshes(inside, 100f, PhysicsLayers.AllLayers, out _));
        Assert.False(camera.Owner.Engine.Physics.RaycastMeshes(notch, 100f, PhysicsLayers.AllLayers, out _));
    }

    [Fact]
    public void Degenerate_triangles_are_never_hit()
    {
        (Camera camera, MeshCollider field) = Scene();
        // One triangle is a single point, one a line from (1, 1) to (3, 3), and one names vertex 7
        // of a mesh that has three, which must neither be hit nor throw.
        field.sharedMesh = new Mesh
        {
            Vertices = [new(1f, 1f, 0f), new(1f, 1f, 0f), new(3f, 3f, 0f)],
            Triangles = [0, 0, 0, 0, 1, 2, 0, 1, 7],
        };
        Ray ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector2(5f, -4f)));

        Assert.False(camera.Owner.Engine.Physics.RaycastMeshes(ray, 100f, PhysicsLayers.AllLayers, out _));
    }
}
