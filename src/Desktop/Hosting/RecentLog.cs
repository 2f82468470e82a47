using System.Collections.Generic;
using Tami.Engine.Diagnostics;

namespace Tami.Desktop.Hosting;

/// <summary>The last lines of the engine log, kept so that a crash report can say what led up to it.</summary>
internal sealed class RecentLog
{
    private readonly string[] _lines;
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public RecentLog(int capacity = 200)
    {
        _lines = new string[capacity];
    }

    public void Listen() => EngineLog.MessageReceived += Add;

    public void Add(string condition, string stackTrace, LogType type)
    {
        string line = type is LogType.Log ? condition : $"{type}: {condition}";
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            _count = System.Math.Min(_count + 1, _lines.Length);
        }
    }

    public IReadOnlyList<string> Lines()
    {
        lock (_gate)
        {
            var list = new List<string>(_count);
            int start = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++)
            {
                list.Add(_lines[(start + i) % _lines.Length]);
            }
            return list;
        }
    }
}
