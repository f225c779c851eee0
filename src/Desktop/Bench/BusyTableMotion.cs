/*
 * Recomputes the timers, coins and line on each frame from one running clock, _time, and must sit
 * on the root that BusyTable builds, since its lookups start from its owner.
 */
using System.Numerics;

namespace TeenPatti.Desktop.Bench;

/// <summary>Keeps the busy table moving: turn timers run down in turn, coins fly to the pot and back, the line sweeps.</summary>
public sealed class BusyTableMotion : Component
{
    private float _time;

    protected override void OnFrame(float delta)
    {
        _time += delta;
        var root = Owner;
        // Each seat has 3 seconds: at 7.5 s the turn is 2 and left is 0.5. The ring turns red for
        // the last 0.9 s.
        var turn = (int)(_time / 3) % BusyTable.SeatPlaces.Length;
        for (var s = 0; s < BusyTable.SeatPlaces.Length; s++)
        {
            var seat = root.Find("Seat" + s)!;
            var timer = seat.Find("Base/Timer")!;
            var img = timer.Get<ImageView>()!;
            timer.SetShown(s == turn);
            var left = 1 - (_time % 3) / 3;
            img.FillAmount = left;
            img.Color = left > 0.3f ? Rgba.FromHex("#66BB6A") : Rgba.FromHex("#EF5350");
            var coin = seat.Find("Base/FloatCoinBg")!;
            // Runs from 0 up to 1 every 1.2 s, then the coin restarts at its seat. At time 0, seat
            // 1 is already at 0.37 / 1.2 = 0.31.
            var phase = (_time + s * 0.37f) % 1.2f / 1.2f;
            var from = new Vector3(BusyTable.SeatPlaces[s], 0);
            var to = new Vector3(640, 340, 0);
            coin.Position = from + (to - from) * Tween.EaseOutExpo(phase);
        }
        var line = root.Find("Line")!.Get<LineRenderer>()!;
        var target = BusyTable.SeatPlaces[turn];
        line.SetPosition(0, new Vector3(640, 340, 0));
        line.SetPosition(1, new Vector3(target + new Vector2(MathF.Sin(_time * 3) * 20, 0), 0));
    }
}
