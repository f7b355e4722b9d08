/*
 * Checks which component types the static ComponentRegistry accepts and under which names it finds
 * them again. A type normally answers to its short and its full name; when two types share a short
 * name, the second can only be registered by its full name.
 */
using Noctaris.Engine.Collision;
using Noctaris.Engine.Scenes;

namespace Noctaris.Engine.Tests.Scenes;

public class ComponentRegistryTests
{
    [Fact]
    public void EngineComponentsAreKnownByShortAndFullName()
    {
        Assert.Equal(typeof(SphereCollider), ComponentRegistry.Find("SphereCollider"));
        Assert.Equal(typeof(SphereCollider), ComponentRegistry.Find(typeof(SphereCollider).FullName!));
        Assert.Null(ComponentRegistry.Find("Collider")); // abstract
        Assert.Null(ComponentRegistry.Find("Transform"));
    }

    [Fact]
    public void ShortNameClashIsAnErrorUnlessOneIsRegisteredByFullName()
    {
        ComponentRegistry.Register<Mover>();
        var ex = Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Register<Clash.Mover>());
        Assert.Contains(typeof(Clash.Mover).FullName!, ex.Message);

        // The refused call left the first Mover in place. Registering by full name does not
        // compete for the short name, so "Mover" still finds the first type, and NameOf must give
        // the full name for the second.
        ComponentRegistry.RegisterByFullName(typeof(Clash.Mover));
        Assert.Equal(typeof(Mover), ComponentRegistry.Find("Mover"));
        Assert.Equal(typeof(Clash.Mover), ComponentRegistry.Find(typeof(Clash.Mover).FullName!));
        Assert.Equal(typeof(Clash.Mover).FullName, ComponentRegistry.NameOf(typeof(Clash.Mover)));
    }

    /// <summary>
    /// Collider is abstract and string is no component. Transform is refused too, which agrees with
    /// Find not knowing it.
    /// </summary>
    [Theory]
    [InlineData(typeof(Collider))]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(string))]
    public void OnlyConcreteAddableComponentTypesRegister(Type type)
    {
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(type));
    }
}
