using Tumbrel.Engine;

namespace Varrow;

/// <summary>The switchable logger of the framework.</summary>
public sealed class VXLog : VXSingleton<VXLog>
{
    public bool flag_ShowLog = true;

    public void Logger(string context)
    {
        if (flag_ShowLog)
        {
            Log.Write(context);
        }
    }
}
