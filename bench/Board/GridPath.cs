using System;
using System.Numerics;

namespace Tami.Bench.Board;

/// <summary>
/// Where a ball on a grid of solid and open cells must be, worked out here from nothing but the
/// grid, the speed and the launch: it travels diagonally, crosses a cell edge every half unit, and
/// at each crossing into a solid cell reverses the component across that edge, exactly on the
/// crossing's clock. Balls only ever cross edges at their middles, so no corner is ever met.
/// </summary>
public struct GridPath
{
    private readonly double _speed;
    private readonly double _half;
    private double _x;
    private double _y;
    private double _clock;
    private int _dx;
    private int _dy;

    public GridPath(Vector2 from, double clock, Vector2 direction, double speed)
    {
        _x = from.X;
        _y = from.Y;
        _clock = clock;
        _dx = direction.X < 0 ? -1 : 1;
        _dy = direction.Y < 0 ? -1 : 1;
        _speed = speed;
        // Half a unit along each axis between two edge crossings.
        _half = 0.5 / speed;
        Bounces = 0;
    }

    public long Bounces { get; private set; }

    /// <summary>Follows the path to <paramref name="clock"/> through every crossing before it.</summary>
    public void AdvanceTo(double clock, Func<int, int, bool> solid)
    {
        while (_clock + _half <= clock + 1e-9)
        {
            _x += _dx * 0.5;
            _y += _dy * 0.5;
            _clock += _half;
            // Crossings fall on whole coordinates: a vertical edge when x is whole, else a horizontal one.
            if (Math.Abs(_x - Math.Round(_x)) < 1e-6)
            {
                int cx = (int)Math.Round(_x) + (_dx > 0 ? 0 : -1);
                if (solid(cx, (int)Math.Floor(_y)))
                {
                    _dx = -_dx;
                    Bounces++;
                }
            }
            else
            {
                int cy = (int)Math.Round(_y) + (_dy > 0 ? 0 : -1);
                if (solid((int)Math.Floor(_x), cy))
                {
                    _dy = -_dy;
                    Bounces++;
                }
            }
        }
    }

    /// <summary>The distance from <paramref name="position"/> to the path at <paramref name="clock"/>, which must not lie past the next crossing.</summary>
    public readonly double ErrorAt(double clock, Vector3 position)
    {
        double s = _speed * (clock - _clock);
        double ex = position.X - (_x + (_dx * s));
        double ey = position.Y - (_y + (_dy * s));
        return Math.Sqrt((ex * ex) + (ey * ey));
    }
}
