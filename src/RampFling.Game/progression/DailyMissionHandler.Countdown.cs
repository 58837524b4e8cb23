using System.Globalization;
using RampFling.Engine;

public sealed partial class DailyMissionHandler
{
    private long shownSeconds = -1;

    /// <summary>Starts the countdown to the end time stored in <see cref="GlobalVariables.TimerVehicleUnlock"/>; without a readable time it does not start.</summary>
    public void CheckTimer()
    {
        var text = GlobalVariables.TimerVehicleUnlock;
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var end)
            && !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out end))
            return;
        UnlockTargetTime = (float)(end - DateTime.Now).TotalSeconds;
        IsTimerRunning = true;
        shownSeconds = -1;
    }

    protected override void Update()
    {
        if (!IsTimerRunning)
            return;
        UnlockTargetTime -= Time.DeltaTime;
        if (UnlockTargetTime <= 0)
        {
            // The countdown stops at zero: going on would reload the file on every frame.
            UnlockTargetTime = 0;
            IsTimerRunning = false;
            GlobalVariables.TimerVehicleUnlock = "";
            SetDefualtUnlockTimerValue();
        }
        ShowRemainingTime();
    }

    private void ShowRemainingTime()
    {
        timeSpan = TimeSpan.FromSeconds(UnlockTargetTime);
        // The label shows whole seconds: format only when they change.
        var whole = (long)timeSpan.TotalSeconds;
        if (whole == shownSeconds)
            return;
        shownSeconds = whole;
        if (TimerText is not null)
            TimerText.Content = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", timeSpan.Hours, timeSpan.Minutes, timeSpan.Seconds);
    }
}
