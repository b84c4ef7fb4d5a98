/*
 * Checks that ContentRegistry.FromAssemblies hands back the same registry for the same assembly,
 * and that a registry made without it does not allow its types.
 */
namespace GearRun.Engine.Tests.Content;

[Collection(RunsAloneCollection.Name)]
public class RegistryTests
{
    [Fact]
    public void Asked_again_for_the_same_assemblies_it_is_the_same_registry_and_for_others_one_of_their_own()
    {
        ContentRegistry tests = ContentRegistry.FromAssemblies(typeof(Gadget).Assembly);
        Assert.Same(tests, ContentRegistry.FromAssemblies(typeof(Gadget).Assembly));

        ContentRegistry engineOnly = ContentRegistry.FromAssemblies();
        Assert.NotSame(tests, engineOnly);
        Assert.False(engineOnly.IsAllowed(typeof(Gadget)));
        // Asks again after the engine-only registry exists, which must not have replaced this one.
        Assert.True(ContentRegistry.FromAssemblies(typeof(Gadget).Assembly).IsAllowed(typeof(Gadget)));
    }
}
