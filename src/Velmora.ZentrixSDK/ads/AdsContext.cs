using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>The context whose values travel as parameters with every ad event; created empty by the host.</summary>
[InjectService]
public sealed class AdsContext
{
    public const string SONG_ID = "song_id";
    public const string SONG_NAME = "song_name";
    public const string SCREEN = "screen";
    public const string LEVEL = "level";
    public const string TYPE = "type";

    public string? SongId { get; set; }

    public string? SongName { get; set; }

    public string? Screen { get; set; }

    public int Level { get; set; }

    public string? Type { get; set; }
}
