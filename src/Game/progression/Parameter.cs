using System.Collections;
using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A survival stock of the player's animal (hunger, thirst): a routine takes <see cref="barDrainerVal"/> points
/// every <see cref="interval"/> seconds, food and water add points, the capacity is bought up level by level, and
/// running out ends the run through <see cref="ValueIsZero"/>.
/// </summary>
public abstract class Parameter : Upgradeble
{
    const string DrainRoutine = nameof(cr_LowValue);

    public GUIIndicator? indicator;
    /// <summary>The template's capacity, kept at start.</summary>
    public int defMaxValue;
    /// <summary>Current capacity: the template's plus the bought levels.</summary>
    public int maxValue;
    // Until start-up has filled the stock, reaching zero means nothing.
    bool TimeToCheck;
    int _currentValue;
    /// <summary>Seconds between two drain steps.</summary>
    public int interval;
    /// <summary>Points taken per drain step.</summary>
    public int barDrainerVal;

    WaitSeconds? wait;
    float waitFor = -1f;

    /// <summary>The stock. Every change goes through here: the bar follows, zero raises the loss once, the capacity caps it.</summary>
    public int currentValue
    {
        get => _currentValue;
        set
        {
            _currentValue = value;
            if (_currentValue <= 0 && TimeToCheck)
            {
                StopRoutine(DrainRoutine);
                ValueIsZero();
                _currentValue = 0;
            }
            if (_currentValue > maxValue) _currentValue = maxValue;
            // The bar shows the value as stored, so it never reads above full or below empty.
            if (indicator != null) indicator.barValue = maxValue > 0 ? (float)_currentValue / maxValue : 0f;
        }
    }

    /// <summary>What happens when the stock runs out.</summary>
    public abstract void ValueIsZero();

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        defMaxValue = maxValue;
        if (valuePerLevel != null && valuePerLevel.Count > 0) maxValue = maxValue + statValue;
        currentValue = maxValue;
        TimeToCheck = true;
        StartDrain();
        UpdateDataOfUpgradeCost();
    }

    /// <summary>The stats screen's row of this stock.</summary>
    protected abstract StatsRow RowOf(ScreenStats stats);

    /// <summary>Whether the row is refreshed only when this is the player's own animal.</summary>
    protected virtual bool RowOnlyForPlayer => true;

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        RecomputeCapacity(setCurrentToMax);
        UpdateDataOfUpgradeCost();
    }

    public void UpdateDataOfUpgradeCost() => RefreshRow(RowOnlyForPlayer, RowOf, CapacityText);

    // Enabling again restarts the drain (a run-out stock stays out until then); at creation the stock is
    // still empty, so this first start ends at its first check.
    protected override void OnEnabled() => StartDrain();
    protected override void OnDisabled() => StopRoutine(DrainRoutine);

    void StartDrain()
    {
        if (!Owner.ActiveInHierarchy) return;
        StopRoutine(DrainRoutine);
        StartRoutine(cr_LowValue(), DrainRoutine);
    }

    /// <summary>Takes a step at once, then one every <see cref="interval"/> seconds, until the stock is out.</summary>
    public IEnumerator cr_LowValue()
    {
        while (currentValue > 0)
        {
            currentValue = currentValue - barDrainerVal;
            // The player's drain speed stretches or shortens the wait; read each step so a change follows at once.
            float seconds = SurvivalTuning.DrainInterval(interval);
            if (waitFor != seconds)
            {
                wait = new WaitSeconds(seconds);
                waitFor = seconds;
            }
            yield return wait;
        }
    }

    /// <summary>The loss shared by hunger and thirst: log line, analytics event by mode, the loss screen.</summary>
    protected void RaiseLoss(string logLine, string missionEvent, string survivalEvent, string causeKey)
    {
        // Already lost another way (killed, a failed task): the game ends once.
        if (GUIController.LossShown) return;
        Log.Info(logLine);
        ScreenLose.Tell(LocalizationController.Tr(causeKey));
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data == null) Log.Warning("No game state: the loss is not reported to analytics");
        else
        {
            string name = data.currentPlayMode == DataController.mode.SURVIVLE ? survivalEvent : missionEvent;
            Analytics.CustomEvent(name,
                ("animal", data.currentAnimal.ToString()),
                ("location", data.currentLocation.ToString()),
                ("mode", data.currentPlayMode.ToString()),
                ("mission", data.currentMission.ToString(CultureInfo.InvariantCulture)));
        }
        var gui = MainController.Get<GUIController>();
        if (gui == null) Log.Warning("No interface controller: the loss screen cannot be shown");
        else gui.ShowLoss();
    }

    /// <summary>Recomputes the capacity from the bought levels, optionally refills the stock.</summary>
    protected void RecomputeCapacity(bool setCurrentToMax)
    {
        if (valuePerLevel != null && valuePerLevel.Count > 0) maxValue = defMaxValue + statValue;
        if (setCurrentToMax) currentValue = maxValue;
    }

    protected string CapacityText => maxValue.ToString(CultureInfo.InvariantCulture);
}
