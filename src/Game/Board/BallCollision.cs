using System.Globalization;
using System.Numerics;
using Tami.Game.Grid;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

public sealed partial class Ball
{
    /// <summary>
    /// One predicted collision of a ball with a block: where, when and from which side. Copied by
    /// value whenever it is handed to a block, so a block's changes stay local to that call.
    /// </summary>
    public struct Collision
    {
        public Ball? ball;
        public Block? block;
        public RhythmConfig? config;
        public Vector2 point;
        public double clock;
        public Direction comingFrom;
        public Direction headingFor;

        private bool _passed;
        private bool _handled;

        // Asked at least once whether the block collides; new predictions of the same contact keep it.
        private bool _considered;

        public readonly bool HasPassed => _passed;

        public readonly bool IsHandled => _handled;

        internal readonly bool Considered => _considered;

        public void Passed() => _passed = true;

        internal void Consider() => _considered = true;

        public void SetHandled(bool isHandled)
        {
            _handled = isHandled;
            if (!isHandled)
            {
                _passed = false;
            }
        }

        public void Reset()
        {
            _passed = false;
            _handled = false;
            _considered = false;
            clock = 0;
            block = null;
            config = null;
            ball = null;
        }

        /// <summary>Moves the clock by a fraction of a grid unit (blocks time effects within a collision with it).</summary>
        public void AdvanceClock(int unitSubdivision) => clock += config!.UnitDuration / unitSubdivision;

        public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
            "[Collision] '{0}' x '{1}' @ {2} -> {3} -> {4}", ball, block, point, comingFrom, headingFor);
    }
}
