/*
 * Passes the game's moments on to LocalAnalytics as named events. Init starts the dependency check
 * on a worker thread, and a coroutine waits for it, records the status and calls
 * InitializeFirebase only when the database is available. The event methods do not consult
 * firebaseInitialized, so they forward events whether or not set-up has finished.
 */
using System.Collections;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The analytics wrapper: set up once at launch, then one event per moment the game reports.</summary>
public sealed class MFireBase : Singleton_Persistent<MFireBase>
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    private LocalAnalytics? _analytics;

    internal LocalAnalytics Analytics
    {
        // Resolved on first use and then kept, so a replacement has to be assigned before that or
        // through this setter.
        get => _analytics ??= LocalAnalytics.Default;
        set => _analytics = value;
    }

    /// <summary>Starts the dependency check and returns; the set-up finishes on the main thread when it is done.</summary>
    public new void Init()
    {
        var check = Analytics.CheckAndFixDependenciesAsync();
        // Polling the task from a coroutine keeps the changes to this object's fields on the main
        // thread.
        StartCoroutine(WhenChecked(check));
    }

    public void InitializeFirebase()
    {
        var analytics = Analytics;
        Log.Info("启用数据收集.");
        analytics.SetAnalyticsCollectionEnabled(true);
        Log.Info("Set user properties.");
        analytics.SetUserProperty(LocalAnalytics.UserPropertySignUpMethod, "Google");
        analytics.SetUserId("Kelvaron_User");
        analytics.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        firebaseInitialized = true;
    }

    public void Login(string accessToken) => AnalyticsLogin();

    public void AnalyticsLogin()
    {
        Log.Info("Logging a login event.");
        Analytics.LogEvent(LocalAnalytics.EventLogin);
    }

    public void AnalyticsProgress(float s)
    {
        Log.Info("Logging a progress event.");
        // Widening keeps the float's rounding: 0.1f is stored as about 0.10000000149.
        Analytics.LogEvent("progress", "percent", (double)s);
    }

    public void AnalyticsScore(int score)
    {
        Log.Info("Logging a post-score event.");
        Analytics.LogEvent(LocalAnalytics.EventPostScore, LocalAnalytics.ParameterScore, (long)score);
    }

    public void AnalyticsTracking_Level(int scene, int level, bool isWin)
    {
        Log.Info("Logging a level end event.");
        Analytics.LogEvent(LocalAnalytics.EventLevelEnd,
            new Parameter("Scene", scene),
            new Parameter("Level", level),
            new Parameter("IsWin", isWin ? "True" : "False"));
    }

    public void ResetAnalyticsData()
    {
        Log.Info("Reset analytics data.");
        Analytics.ResetAnalyticsData();
    }

    /// <summary>Fetches the app instance id; the outcome is logged on the main thread and passed on.</summary>
    public Task<string> DisplayAnalyticsInstanceId()
    {
        var fetch = Analytics.GetAnalyticsInstanceIdAsync();
        StartCoroutine(WhenFetched(fetch));
        // The caller gets the same task the coroutine watches, so a failure is logged and still
        // reaches whoever awaits it.
        return fetch;
    }

    private IEnumerator WhenChecked(Task<DependencyStatus> check)
    {
        yield return new WaitUntil(() => check.IsCompleted);
        // Result would rethrow for a failed or cancelled check, so those cases become
        // UnavailableOther.
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus == DependencyStatus.Available) InitializeFirebase();
        else Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
    }

    private static IEnumerator WhenFetched(Task<string> fetch)
    {
        yield return new WaitUntil(() => fetch.IsCompleted);
        // Result is read only after cancellation and failure are ruled out. GetBaseException
        // unwraps the task's AggregateException, so the log shows the underlying message.
        if (fetch.IsCanceled) Log.Info("App instance ID fetch was canceled.");
        else if (fetch.IsFaulted) Log.Info($"Encounted an error fetching app instance ID {fetch.Exception!.GetBaseException().Message}");
        else Log.Info($"App instance ID: {fetch.Result}");
    }
}
