using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>What the test behaviours of one engine did, each line stamped with its frame ("3:A.Start").</summary>
internal sealed class Journal
{
    private static readonly ConditionalWeakTable<EngineLoop, Journal> PerEngine = new();

    private readonly List<string> _lines = new();

    public static Journal Of(EngineLoop loop) => PerEngine.GetValue(loop, static _ => new Journal());

    /// <summary>The journal of the running engine.</summary>
    public static Journal Current => Of(EngineLoop.Current);

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string what) => _lines.Add($"{Time.FrameCount}:{what}");

    /// <summary>The lines of one object ("A"), with the object's name taken off ("3:Start").</summary>
    public string[] Of(string name)
        => _lines.Where(l => l.Contains(":" + name + ".", StringComparison.Ordinal))
            .Select(l => l.Replace(":" + name + ".", ":", StringComparison.Ordinal))
            .ToArray();

    public int IndexOf(string what) => _lines.FindIndex(l => l.EndsWith(":" + what, StringComparison.Ordinal));
}

/// <summary>Writes its lifecycle calls to the journal under its object's name.</summary>
internal class Recorder : Behaviour
{
    protected void Note(string what) => Journal.Current.Add(Name + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
