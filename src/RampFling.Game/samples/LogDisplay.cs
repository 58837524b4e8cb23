using System.Text;
using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>An on-screen log for the sample screens: every line goes on top, the buffer is never trimmed.</summary>
public sealed class LogDisplay : Behaviour
{
    public Text? m_text;

    private readonly StringBuilder m_stringBuilder = new();

    /// <summary>The whole log, newest line first.</summary>
    public string Contents => m_stringBuilder.ToString();

    public void Log(string msg, string tag = "INFO")
    {
        m_stringBuilder.Insert(0, "[" + tag + "] " + msg + "\n");
        if (m_text is not null)
            m_text.Content = m_stringBuilder.ToString();
    }

    public void LogError(string msg) => Log(msg, "ERROR");
}
