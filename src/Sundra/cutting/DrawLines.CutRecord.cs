using System.Numerics;

namespace Sundra.Cutting;

public sealed partial class DrawLines
{
    /// <summary>What one cut saw and made, kept for the trace: taken once per cut, never per frame.</summary>
    public sealed class CutRecord
    {
        public long Frame { get; init; }
        public CoordinateDirection Direction { get; init; }
        public Vector2 Origin { get; init; }
        public Vector2 HeadOne { get; init; }
        public Vector2 HeadTwo { get; init; }
        public Vector2 Ball { get; init; }
        public Vector2 ScreenSW { get; init; }
        public Vector2 ScreenNW { get; init; }
        public Vector2 ScreenSE { get; init; }
        public Vector2 ScreenNE { get; init; }

        /// <summary>The collision points as the rays found them.</summary>
        public Vector2 PointOne { get; init; }
        public Vector2 PointTwo { get; init; }

        public bool CanDraw { get; init; }
        public Vector2 Sentinel { get; init; }

        /// <summary>The field polygon before any vertex was marked.</summary>
        public Vector2[] Field { get; init; } = [];

        public Rect2 Rect { get; init; }
        public bool BallInside { get; init; }

        /// <summary>The collision points after the tidy-up onto field vertices.</summary>
        public Vector2 PointOneFinal { get; init; }
        public Vector2 PointTwoFinal { get; init; }

        /// <summary>The split as built from the marked field; null when the cut was not applied.</summary>
        public Vector2[]? Raw { get; init; }

        /// <summary>The split did not cover the field on the ball's side and was replaced by it.</summary>
        public bool Mended { get; init; }

        /// <summary>The polygon handed to the boundary; null when the cut was not applied.</summary>
        public Vector2[]? Result { get; init; }

        /// <summary>
        /// The whole cut: rectangle and tidy-up, marking and split, then the split checked against the old field
        /// clipped to the ball's side; what it saw before and what it made after.
        /// </summary>
        public static CutRecord Make(CutState s, long frame)
        {
            Vector2[] before = s.vertices.ToArray();
            Vector2 pointOne = s.pointCollisionOne;
            Vector2 pointTwo = s.pointCollisionTwo;
            CutGeometry.CalculateForRect(s);
            bool ballInside = s.isRectContainPlayer;
            Rect2 rect = s.rectNeedCheck;
            Vector2 pointOneFinal = s.pointCollisionOne;
            Vector2 pointTwoFinal = s.pointCollisionTwo;
            Vector2[]? raw = CutGeometry.CalculateVerticesNeedDelete(s);
            Vector2[]? result = null;
            bool mended = false;
            if (raw is not null)
                result = CutCheck.Mend(before, s.origin, s.directionChosen, ballInside, s.ball, raw, out mended);
            return new CutRecord
            {
                Frame = frame,
                CanDraw = s.canDraw,
                Sentinel = s.nullVector2,
                Direction = s.directionChosen,
                Origin = s.origin,
                HeadOne = s.headOne,
                HeadTwo = s.headTwo,
                Ball = s.ball,
                ScreenSW = s.screenSW,
                ScreenNW = s.screenNW,
                ScreenSE = s.screenSE,
                ScreenNE = s.screenNE,
                PointOne = pointOne,
                PointTwo = pointTwo,
                Field = before,
                Rect = rect,
                BallInside = ballInside,
                PointOneFinal = pointOneFinal,
                PointTwoFinal = pointTwoFinal,
                Raw = raw,
                Mended = mended,
                Result = result,
            };
        }
    }
}
