using System.Collections;

namespace TeenPatti.Engine;

/// <summary>
/// A running routine: an iterator that the engine resumes after each thing it yields. Null waits one frame; a
/// <see cref="Wait"/> waits for game time or a condition; a Task waits until it completes; another iterator runs
/// as a nested routine. A yield never resumes within the frame it was made in.
/// </summary>
public sealed class Routine
{
    // the body running now; the bodies it was started from wait beneath it (made only when a body yields another,
    // which few do)
    private IEnumerator _top;
    private Stack<IEnumerator>? _outer;
    private Wait? _wait;
    private Task? _task;
    private long _yieldFrame = -1;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    internal Component? Owner { get; }
    public bool Finished { get; private set; }

    public void Stop() => Finished = true;

    internal void Step(double now, long frame)
    {
        if (Finished || frame <= _yieldFrame) return;
        if (_wait is not null && !_wait.IsOver(now)) return;
        if (_task is not null && !_task.IsCompleted) return;
        _wait = null;
        _task = null;
        while (!Finished)
        {
            var top = _top;
            if (!top.MoveNext())
            {
                if (_outer is { Count: > 0 } outer) _top = outer.Pop();
                else Finished = true;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator inner:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = inner;
                    continue;
                case Wait w:
                    w.Begin(now);
                    _wait = w;
                    break;
                case Task t:
                    _task = t;
                    break;
            }
            _yieldFrame = frame;
            return;
        }
    }
}
