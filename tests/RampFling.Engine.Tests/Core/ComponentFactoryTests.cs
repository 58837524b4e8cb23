/*
 * Collects by reflection the engine's concrete Component types that have a public parameterless
 * constructor, leaving out Transform, and adds each to two fresh objects through a closed form of
 * the generic AddComponent.
 */
using System.Reflection;

namespace RampFling.Engine.Tests.Core;

public sealed class ComponentFactoryTests : EngineTest
{
    [Fact]
    public void Every_component_type_of_the_engine_is_added_as_a_new_one_of_itself()
    {
        var types = typeof(GameObject).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t != typeof(Transform) && t.GetConstructor(Type.EmptyTypes) is { IsPublic: true })
            .ToList();
        // Shows that the filter found a known type; an empty list would let the loop pass without
        // checking anything.
        Assert.Contains(typeof(RampFling.Engine.UI.RectTransform), types);
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!;
        foreach (var type in types)
        {
            var go = new GameObject(type.Name);
            var first = (Component)add.MakeGenericMethod(type).Invoke(go, null)!;
            var second = (Component)add.MakeGenericMethod(type).Invoke(new GameObject(type.Name), null)!;
            Assert.Equal(type, first.GetType());
            Assert.NotSame(first, second);
            Assert.Same(go, first.GameObject);
        }
    }
}
