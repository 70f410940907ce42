/*
 * Render sorts one bird's quests by type into the daily list, the weekly list and the streak view.
 * Apart from that, two countdowns run from OnEnable to OnDisable and write the timer texts. When
 * the daily one reaches zero, FinishDay waits a second, raises TimerFinished, on which QuestsPanel
 * fetches the quests again, and starts both countdowns anew.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Game.Menu.Pages.Quests;
using Game.Util;
using Utils;
using Utils.Models.Responses;

namespace UI.Pages.Quests;

/// <summary>
/// The quests of one bird: the daily and weekly lists, the streak, and the countdowns to the next refresh (daily at
/// 19:00 UTC, weekly on Thursday); when the daily one runs out the quests are fetched again.
/// </summary>
public sealed class QuestsHasBirdsPanel : Component
{
    public const string PlaySevenDaysStraightCompletedText = "Completed";

    private Utils.Timer? _daily;
    private Utils.Timer? _weekly;

    public Text? DailyQuestsTimerText { get; set; }

    public Text? WeeklyQuestsTimerText { get; set; }

    public Text? PlaySevenDaysStraightTimerText { get; set; }

    public Image? WeeklyQuestsIcon { get; set; }

    public Sprite? ClockIcon { get; set; }

    public Sprite? CalendarIcon { get; set; }

    public PlaySevenDaysStraightView? PlaySevenDaysStraightView { get; set; }

    public QuestList? DailyQuestList { get; set; }

    public QuestList? WeeklyQuestList { get; set; }

    public BirdModel? BirdModel { get; private set; }

    /// <summary>The clock the countdowns start from (UTC; a test may set its own).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => WallClock.UtcNow.UtcDateTime;

    public event Action? TimerFinished;

    public static string WeeklyText(long seconds) =>
        TimeText.Duration(seconds);

    public void Render(QuestResponse answer, BirdModel bird)
    {
        ArgumentNullException.ThrowIfNull(answer);
        ArgumentNullException.ThrowIfNull(bird);
        BirdModel = bird;
        // A missing list counts as empty, and null entries are dropped here because the filters
        // below read QuestType directly.
        var records = (answer.QuestsProgress ?? []).Where(q => q is not null).ToList();
        if (DailyQuestList is not null)
        {
            DailyQuestList.BirdModel = bird;
            // Daily is defined by exclusion: a type that is neither the streak nor one of the two
            // weekly ones lands in this list.
            DailyQuestList.Render(records.Where(q => q.QuestType is not (QuestType.SEVEN_DAYS_ONE or QuestType.FIRST_WEEKLY or QuestType.SECOND_WEEKLY)));
        }

        if (WeeklyQuestList is not null)
        {
            WeeklyQuestList.BirdModel = bird;
            WeeklyQuestList.Render(records.Where(q => q.QuestType is QuestType.FIRST_WEEKLY or QuestType.SECOND_WEEKLY));
        }

        if (records.FirstOrDefault(q => q.QuestType == QuestType.SEVEN_DAYS_ONE) is { } streak)
        {
            PlaySevenDaysStraightView?.Render(streak.CurrentProgress, PlaySevenDaysStraightView.PlaySevenDaysStraightReward);
            if (PlaySevenDaysStraightTimerText is not null)
            {
                // A target of 7 with progress 6 reads "1 Day", progress 4 reads "3 Days", and
                // equal values read as completed.
                PlaySevenDaysStraightTimerText.Content = streak.ProgressForCompletion == streak.CurrentProgress
                    ? PlaySevenDaysStraightCompletedText
                    : QuestDeadlines.DayText(streak.ProgressForCompletion - streak.CurrentProgress);
            }
        }
    }

    public void StartTimers()
    {
        // FinishDay comes here while the weekly timer is still running; stopping first keeps an
        // old timer from writing to the same text as its successor.
        StopTimers();
        // One clock reading serves both the deadlines and the time left. At 18:59:30.5 UTC the
        // daily countdown starts at 29, and at exactly 19:00:00 at 86400.
        var now = UtcNow();
        _daily = new Utils.Timer(QuestDeadlines.SecondsUntil(QuestDeadlines.Daily(now), now), this);
        // Subscribed before Start, so a value raised during Start already reaches the text.
        _daily.ValueChanged += OnDaily;
        _weekly = new Utils.Timer(QuestDeadlines.SecondsUntil(QuestDeadlines.Weekly(now), now), this);
        _weekly.ValueChanged += OnWeekly;
        _daily.Start();
        _weekly.Start();
    }

    public void StopTimers()
    {
        _daily?.Stop();
        _weekly?.Stop();
    }

    protected override void OnEnable() => StartTimers();

    protected override void OnDisable() => StopTimers();

    private void OnDaily(long seconds)
    {
        if (DailyQuestsTimerText is not null)
        {
            DailyQuestsTimerText.Content = TimeText.Duration(seconds);
        }

        // Only the daily timer needs a finish: the weekly deadline is also at 19:00, so the
        // restart after the daily one renews both.
        if (seconds == 0)
        {
            StartRoutine(FinishDay());
        }
    }

    private IEnumerator FinishDay()
    {
        // SecondsUntil drops the fraction, so the countdown can end just under a second before
        // 19:00. Restarting at once could pick the same deadline again; the pause carries the
        // clock past it.
        yield return new WaitForSeconds(1f);
        TimerFinished?.Invoke();
        StartTimers();
    }

    private void OnWeekly(long seconds)
    {
        if (WeeklyQuestsTimerText is not null)
        {
            WeeklyQuestsTimerText.Content = WeeklyText(seconds);
        }

        if (WeeklyQuestsIcon is not null)
        {
            // 86400 seconds is one day: the calendar shows above that, the clock from exactly one
            // day down.
            WeeklyQuestsIcon.Sprite = seconds > 86400 ? CalendarIcon : ClockIcon;
        }
    }
}
