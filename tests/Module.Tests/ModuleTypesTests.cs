/*
 * Passes the module's type registration a callback that collects class names, so the registered
 * set can be checked without starting an engine.
 */
namespace Quirelle.Module.Tests;

public class ModuleTypesTests
{
    [Fact]
    public void All_lists_the_concrete_module_components_by_class_name()
    {
        var names = new List<string>();
        ModuleTypes.RegisterWith(t => names.Add(t.Name));
        Assert.Contains("StackManager", names);
        Assert.Contains("ContentCreaterVexa", names);
        Assert.DoesNotContain("StateStore", names);
        Assert.Equal(names.Distinct().Count(), names.Count);
    }
}
