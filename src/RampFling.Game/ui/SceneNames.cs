/// <summary>Names of the scenes the game switches between.</summary>
public static class SceneNames
{
    public static string Loading = "Loading";
}
