using System.Reflection;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>What a native build of the game cannot do at run time, checked in the usual build: make a list type
/// it was not told about when it copies an object tree.</summary>
public class NativeBuildTests
{
    [Fact]
    public void Every_list_a_component_holds_can_be_copied_without_reflection()
    {
        FormDash.Game.GameSetup.AllowCopiedLists();
        var assemblies = new[] { typeof(Component).Assembly, typeof(FormDash.Game.GameSetup).Assembly, typeof(Program).Assembly };
        var missing = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))))
            for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>) && !CopyLists.IsAllowed(f.FieldType))
                        missing.Add($"{k.Name}.{f.Name}: {f.FieldType.GenericTypeArguments[0].Name}");
        Assert.True(missing.Count == 0, "Name these in CopyLists.Allow: " + string.Join(", ", missing.Distinct()));
    }
}
