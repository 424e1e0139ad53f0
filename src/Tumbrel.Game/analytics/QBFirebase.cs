using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Asks the cloud analytics service before the first frame whether it can run.</summary>
public sealed class QBFirebase : Component
{
    /// <summary>The service; null when analytics are switched off.</summary>
    public ICloudAnalytics? Service;

    protected override void Start() => Service?.CheckAndFixDependencies(status =>
    {
        if (status != DependencyStatus.Available)
        {
            Log.Write($"QBFirebase: could not resolve all cloud analytics dependencies: {status}");
        }
    });
}
