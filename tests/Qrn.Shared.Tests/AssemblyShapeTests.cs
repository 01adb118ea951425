/*
 * Checks by reflection two rules for the whole assembly that holds EntityType: it references
 * nothing but the base class library, and its types declare no reassignable static fields. Both
 * tests inspect the built assembly, so a new dependency or static field is caught without changing
 * them.
 */
using System.Reflection;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests;

public class AssemblyShapeTests
{
    private static readonly Assembly Shared = typeof(EntityType).Assembly;

    [Fact]
    public void References_only_the_base_class_library()
    {
        var names = Shared.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(
            n == "System" || n.StartsWith("System.", StringComparison.Ordinal) || n == "netstandard" || n == "mscorlib",
            $"unexpected reference {n}"));
    }

    [Fact]
    public void Has_no_mutable_static_state()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var mutable = Shared.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(flags).Select(f => (t, f)))
            .Where(x => !x.f.IsLiteral && !x.f.IsInitOnly
                && !x.f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(x => $"{x.t.FullName}.{x.f.Name}")
            .ToList();
        Assert.Empty(mutable);
    }
}
