using System.Reflection;
using System.Runtime.CompilerServices;
using Qrn.Client.Shell;

namespace Qrn.Client.Tests.Journey;

/// <summary>
/// The client's process-wide state (its singletons, the scene switcher's engine, each screen's run services) as one
/// run left it. A run is made current before it is made and before each of its frames, so two runs of the game can
/// take turns in one test process as two windows would run in two. Tests that use it belong to the shell's
/// collection, which runs alone, so no other test sees the state change hands.
/// </summary>
internal sealed class ShellStatics
{
    private static readonly FieldInfo[] Fields = FindFields();
    private static ShellStatics? _current;

    private readonly object?[] _values;

    private ShellStatics(object?[] values) => _values = values;

    /// <summary>The state as it is now, before any of the runs: what each of them starts from.</summary>
    public static ShellStatics Now() => new(Fields.Select(f => f.GetValue(null)).ToArray());

    /// <summary>A run of its own starting from this state.</summary>
    public ShellStatics Copy() => new((object?[])_values.Clone());

    /// <summary>Stores the current run's state and puts this run's back.</summary>
    public void Enter()
    {
        if (ReferenceEquals(_current, this))
            return;
        _current?.Store();
        for (var i = 0; i < Fields.Length; i++)
            Fields[i].SetValue(null, _values[i]);
        _current = this;
    }

    /// <summary>Puts this state back for good, as it was before the runs.</summary>
    public void Restore()
    {
        _current = null;
        for (var i = 0; i < Fields.Length; i++)
            Fields[i].SetValue(null, _values[i]);
    }

    private void Store()
    {
        for (var i = 0; i < Fields.Length; i++)
            _values[i] = Fields[i].GetValue(null);
    }

    /// <summary>Every writable static field of the client's own types, and of the singleton base for each manager.</summary>
    private static FieldInfo[] FindFields()
    {
        var types = typeof(App).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .ToList();
        types.AddRange(types
            .Where(t => t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>))
            .Select(t => t.BaseType!)
            .ToList());
        return types
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .ToArray();
    }
}
