using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Field;

public sealed partial class BoundaryControl
{
    private const float RescaleDuration = 0.4f;
    private const float RescaleStepWait = 0.01f;
    private const float ReleaseDelay = 0.2f;
    private const float CameraDepth = -10f;

    /// <summary>
    /// Grows the field from its cut shape to <paramref name="target"/> along the designer's curve, keeping the ball,
    /// the background and the camera with it; then closes the level and scores one point.
    /// </summary>
    private IEnumerator<Wait> CrMoveCameraToFieldCenter(Vector2[] target)
    {
        PolygonMesh? field = Field;
        if (field is null)
            yield break;
        float duration = RescaleDuration;
        float elapsed = 0f;
        HoldGameFieldBG.Instance?.UpdateMesh(CollectionsMarshal.AsSpan(field.verticesList));
        Vector2[] start = field.verticesList.ToArray();

        while (elapsed < duration)
        {
            elapsed += Time.Delta;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float e = Math.Clamp(Ease(t), 0f, 1f);
            List<Vector2> live = field.verticesList;
            int count = Math.Min(live.Count, Math.Min(start.Length, target.Length));
            for (int i = 0; i < count; i++)
            {
                // Weighted form: exactly the start at 0 and exactly the target at 1.
                live[i] = start[i] * (1f - e) + target[i] * e;
            }
            IsScalingBoundary = true;
            UpdatePolygonBoundary(live.ToArray());

            Bounds box = field.GetBounds();
            PlayerController? ball = PlayerController.Instance;
            if (ball is not null && !box.Contains(ball.Transform.Position))
                ball.Transform.Position = new Vector3(box.Center.X, box.Center.Y, 0f);
            HoldGameFieldBG.Instance?.UpdateMesh(CollectionsMarshal.AsSpan(field.verticesList));
            Camera? camera = MainCamera;
            if (camera is not null)
                camera.Transform.Position = new Vector3(box.Center.X, box.Center.Y, CameraDepth);
            yield return Wait.Seconds(RescaleStepWait);
        }

        RecentreField(field);
        field.SettleMesh();
        // Inside the field from here on: the box check alone can leave it outside a concave field.
        KeepBallInside(CollectionsMarshal.AsSpan(field.verticesList));
        currentLevel++;
        HoldGameFieldBG.Instance?.SetFieldPassedElement(currentLevel, CollectionsMarshal.AsSpan(field.verticesList));
        ScoreService score = ScoreService.Of(Engine);
        ScorePoint(score);
        GameEvents.RaiseLevelUp(currentLevel, CollectionsMarshal.AsSpan(field.verticesList), score.CurrentScore);
        yield return Wait.Seconds(ReleaseDelay);

        IsScalingBoundary = false;
    }

    /// <summary>One point, announced with the best the service settles on (it updates the best after its own event).</summary>
    internal static void ScorePoint(ScoreService score)
    {
        int bestBefore = score.BestScore;
        score.AddScore(1);
        GameEvents.RaiseScored(score.CurrentScore, bestBefore);
    }

    /// <summary>
    /// Scaling about the world origin carries an off-centre field farther out at every level, and a few dozen
    /// levels on float precision no longer holds the ball in. Shifting the field, the ball and the camera
    /// together so the field's box is centred where the first field's was changes nothing on screen.
    /// </summary>
    private void RecentreField(PolygonMesh field)
    {
        HoldGameFieldBG? background = HoldGameFieldBG.Instance;
        if (background is null)
            return;
        Vector3 to = background.boundInit.Center;
        Vector3 from = field.GetBounds().Center;
        var offset = new Vector2(to.X - from.X, to.Y - from.Y);
        if (offset == Vector2.Zero || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y))
            return;
        List<Vector2> live = field.verticesList;
        var shifted = new Vector2[live.Count];
        for (int i = 0; i < shifted.Length; i++)
            shifted[i] = live[i] + offset;
        UpdatePolygonBoundary(shifted);
        var shift = new Vector3(offset, 0f);
        if (PlayerController.Instance is { } ball)
            ball.Transform.Position += shift;
        background.UpdateMesh(CollectionsMarshal.AsSpan(field.verticesList));
        if (MainCamera is { } camera)
            camera.Transform.Position += shift;
    }

    private float Ease(float t)
    {
        CameraShake? shake = CameraShake.Of(Engine);
        return shake is null ? t : shake.curve.Evaluate(t);
    }

    /// <summary>
    /// Puts the ball strictly inside the field, at least its radius from the edge where the field is wide enough.
    /// The box check alone can leave it outside a concave field (the box centre of an L lies outside the L).
    /// </summary>
    private static void KeepBallInside(ReadOnlySpan<Vector2> polygon)
    {
        PlayerController? ball = PlayerController.Instance;
        if (ball is null || polygon.Length < 3)
            return;
        Vector3 p = ball.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        float radius = ball.Radius;
        if (PolygonMath.ContainsStrictly(polygon, at) && PolygonMath.DistanceToBoundary(polygon, at) >= radius)
            return;
        PolygonMath.FindInteriorPoint(polygon, radius, out Vector2 inside);
        if (PolygonMath.ContainsStrictly(polygon, inside))
            ball.Transform.Position = new Vector3(inside.X, inside.Y, 0f);
    }
}
