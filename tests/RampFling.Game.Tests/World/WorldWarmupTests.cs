using RampFling.Engine.Rendering;

namespace RampFling.Game.Tests.World;

public sealed class WorldWarmupTests : GameTest
{
    [Fact]
    public void The_warm_up_makes_each_part_the_first_build_draws_and_the_build_draws_those()
    {
        // Copies under names of their own, so no other test has made their parts before the warm-up does.
        var level = LevelCatalog.All[4] with { Name = "Warm-up Harbour" };
        var vehicle = VehicleCatalog.All[3] with { Name = "Warm-up " + VehicleCatalog.All[3].Name };

        WorldWarmup.Make(level, [vehicle], drawn: true);

        object Made(object owner, string part) =>
            WorldParts.Keep<object>(owner, part, () => throw new Xunit.Sdk.XunitException($"{part} was not made ahead"));
        foreach (var part in (string[])["Ramp Deck", "Ramp Frame", "Tower", "Base Ground", "Landing Ground", "Marker Post"])
            Made(level, part);
        var body = Made(vehicle, "Model");
        Made(vehicle, "Front Wheel");
        Made(vehicle, "Rear Wheel");
        // The merge is kept per level whatever plan it is handed, so an empty one finds it made.
        Assert.NotEmpty(LevelScenery.Merged(level, []));

        // A build draws those very meshes (a level outside the catalogue cannot be built; the vehicle can).
        var carrier = VehicleModels.Build(Engine.Scenes.Active, vehicle).Transform;
        Assert.Same(body, carrier.GetChild(0).Find("Model")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
    }
}
