/*
 * Measures named spans of work and prints them as an indented tree. Create makes a root and
 * CreateChild adds nodes one level deeper; each node sums its own Start/Stop pairs, so a parent's
 * time is not derived from its children. ToString walks depth first from the node it is called on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mirelle.Game.Resources;

/// <summary>A node of a hierarchical timing report for the resource framework (a diagnostic; the game creates none).</summary>
public sealed class Profiler
{
    static readonly Stopwatch s_Watch = Stopwatch.StartNew();
    static readonly StringBuilder s_Builder = new();
    static readonly Stack<Profiler> s_Stack = new();

    readonly string m_Name;
    readonly int m_Level;
    List<Profiler>? m_children;
    /// <summary>
    /// Start mark in 100 ns ticks; -1 means not running, which is how Stop detects an unmatched
    /// call.
    /// </summary>
    long m_Timestamp = -1;
    long m_Time;
    int m_Count;

    Profiler(string name, int level) { m_Name = name; m_Level = level; }

    public static Profiler Create(string name) => new(name, 0);

    public Profiler CreateChild(string name)
    {
        var c = new Profiler(name, m_Level + 1);
        (m_children ??= new List<Profiler>()).Add(c);
        return c;
    }

    // Elapsed time in 100 ns units whatever the stopwatch's own tick rate.
    static long Now => s_Watch.Elapsed.Ticks;

    /// <summary>
    /// Calling this again before Stop moves the mark, so the span already running is not counted.
    /// </summary>
    public void Start() => m_Timestamp = Now;

    public void Stop()
    {
        if (m_Timestamp == -1) throw new InvalidOperationException("Profiler Stop error, repeat stop, name: " + m_Name);
        m_Time += Now - m_Timestamp;
        m_Count++;
        m_Timestamp = -1;
    }

    public void Reset()
    {
        m_Count = 0;
        m_Timestamp = -1;
        m_Time = 0;
        if (m_children != null) foreach (var c in m_children) c.Reset();
    }

    public void Restart()
    {
        Reset();
        Start();
    }

    /// <summary>Accumulated ticks (100 ns) and completed measurements, for tests.</summary>
    internal long Time { get => m_Time; set => m_Time = value; }
    internal int Count { get => m_Count; set => m_Count = value; }

    public override string ToString()
    {
        // The builder and stack are shared by all nodes, so only one report can be built at a
        // time.
        lock (s_Builder)
        {
            s_Builder.Clear();
            s_Stack.Clear();
            s_Stack.Push(this);
            while (s_Stack.Count > 0)
            {
                var p = s_Stack.Pop();
                p.Append(s_Builder);
                // Pushed last to first, so the stack pops children in creation order.
                if (p.m_children != null)
                    for (int i = p.m_children.Count - 1; i >= 0; i--) s_Stack.Push(p.m_children[i]);
            }
            return s_Builder.ToString();
        }
    }

    void Append(StringBuilder sb)
    {
        sb.Append('\n');
        // Level 0 gets no prefix, level 2 gets "|  |--".
        for (int i = 0; i < m_Level; i++) sb.Append(i < m_Level - 1 ? "|  " : "|--");
        sb.Append(m_Name);
        if (m_Count <= 0) return;
        var c = CultureInfo.InvariantCulture;
        // 15,000,000 ticks print as 1500.00, 1.50 and 0.0250: milliseconds, seconds, minutes.
        sb.Append(" [").Append("Count").Append(": ").Append(m_Count.ToString(c)).Append(", ").Append("Time").Append(": ")
          .Append(((float)m_Time / 10000f).ToString("F2", c)).Append("毫秒    ")
          .Append(((float)m_Time / 10000000f).ToString("F2", c)).Append("秒    ")
          .Append(((float)m_Time / 600000000f).ToString("F4", c)).Append("分")
          .Append(']');
    }
}
