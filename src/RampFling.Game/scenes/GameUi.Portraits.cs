using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// The twelve vehicles' portraits, rendered from the game scene's own vehicle models by the window's renderer: each
/// sprite exists from the start, and its picture is rendered the first time a page that shows it opens, then kept
/// for the process, so reloading the game scene after a jump costs nothing. Headless they stay blank.
/// </summary>
public static class RenderedPortraits
{
    /// <summary>The size of the largest place a portrait is drawn, the vehicle bar's reward popup.</summary>
    public const int Width = 256;

    public const int Height = 192;

    private static readonly Sprite[] Sprites = new Sprite[VehicleCatalog.Count];
    private static readonly bool[] Rendered = new bool[VehicleCatalog.Count];

    /// <summary>From the front right and a little above, so the side and the nose both read.</summary>
    public static PortraitView View { get; } = new();

    /// <summary>The piano faces its rider, so its keys show from behind.</summary>
    public static PortraitView ViewOf(int index) =>
        VehicleCatalog.All[index].Model == VehicleModel.Piano ? View with { Yaw = 180 - View.Yaw } : View;

    /// <summary>Vehicle <paramref name="index"/>'s portrait; blank until <see cref="Render"/> has drawn it.</summary>
    public static Sprite Sprite(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Sprites.Length);
        if (Sprites[index] is { } made)
            return made;
        // A replay re-flown off the main thread builds the pages too: the first sprite made is the one every page shows.
        var fresh = new Sprite("Portrait " + VehicleCatalog.All[index].Name,
            new Texture("Portrait " + VehicleCatalog.All[index].Name, Width, Height, Blank) { Repeat = false });
        return Interlocked.CompareExchange(ref Sprites[index], fresh, null) ?? fresh;
    }

    // Blank until drawn, and headless never read: the pixels are made when something first asks for them.
    private static void Blank(byte[] pixels)
    {
    }

    public static bool IsRendered(int index) => (uint)index < (uint)Rendered.Length && Rendered[index];

    /// <summary>
    /// Draws vehicle <paramref name="index"/>'s portrait from <paramref name="vehicle"/>, the model the game spawns,
    /// without its rider, as the window draws the scene; false headless, where nothing is drawn (nor ever shown).
    /// </summary>
    public static bool Render(int index, GameObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var renderer = GameEngine.RequireCurrent().Renderer;
        if (renderer is NullRenderBackend)
            return false;
        var parts = PortraitRenderer.Collect(vehicle.Transform, IsVehiclePart);
        if (!PortraitRenderer.TryRender(renderer, parts, Sprite(index).Texture, ViewOf(index)))
            return false;
        Rendered[index] = true;
        return true;
    }

    /// <summary>Renders those of <paramref name="indices"/> not drawn yet from the loaded game scene's vehicles; false when there are none to draw from.</summary>
    public static bool EnsureRendered(ReadOnlySpan<int> indices)
    {
        var vehicles = GameScene.World?.Vehicles;
        if (vehicles is null)
            return false;
        Span<int> missing = stackalloc int[indices.Length];
        var count = 0;
        foreach (var i in indices)
        {
            if (!IsRendered(i) && (uint)i < (uint)vehicles.Count && !missing[..count].Contains(i))
                missing[count++] = i;
        }
        foreach (var i in missing[..count])
        {
            if (!Render(i, vehicles[i]))
                break;
        }
        return true;
    }

    /// <summary>The character seated in the chosen vehicle belongs to the jump, not the picture.</summary>
    private static bool IsVehiclePart(GameObject part) => part.GetComponent<CharacterController>() is null;
}

public sealed partial class GameUi
{
    /// <summary>Renders the portraits a page shows when it opens.</summary>
    private sealed class PortraitsOnShow : Behaviour
    {
        public int[] Vehicles = [];

        protected override void OnEnable() => RenderedPortraits.EnsureRendered(Vehicles);
    }

    private static void RenderPortraitsOnShow(GameObject page, params int[] vehicles) =>
        page.AddComponent<PortraitsOnShow>().Vehicles = vehicles;
}
