using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core;

/// <summary>The levels of the development log, numbered as the engine's log types are.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>The switchable log through which the service layer writes its progress lines.</summary>
public static class Development
{
    private static readonly EngineLocal<bool> ActiveLog = new(true);

    /// <summary>Whether development lines are written; read from any thread. Default value: true.</summary>
    public static bool IsActiveLog => ActiveLog.Value;

    /// <summary>Writes <paramref name="s"/> unchanged at <paramref name="type"/>; Assert writes nothing.</summary>
    public static void Log(string s, LogType type = LogType.Log)
    {
        if (!ActiveLog.Value)
            return;
        switch (type)
        {
            case LogType.Assert:
                return;
            case LogType.Warning:
                RampFling.Engine.Log.Warning(s);
                return;
            case LogType.Log:
                RampFling.Engine.Log.Info(s);
                return;
            default:
                RampFling.Engine.Log.Error(s);
                return;
        }
    }

    /// <summary>Switching off leaves a development build logging.</summary>
    public static void SetActiveLog(bool isActive) =>
        ActiveLog.Value = isActive || GameEngine.Current?.Platform.IsDevelopmentBuild == true;
}
