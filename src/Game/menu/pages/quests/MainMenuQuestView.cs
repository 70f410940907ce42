/*
 * Render fills the row and binds the button to the quest, bird and potion of that moment. A click
 * runs Switch, whose task is kept in Switching: it spends the potion through IMenuContracts, then
 * asks UserManager for the bird's quests until none of the old type is left. QuestChangeState then
 * raises QuestChanged, which QuestsPanel answers by fetching and rendering that bird's quests
 * again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Menu.Pages;
using Utils;
using Utils.Models.Responses;

namespace UI.Pages.Quests;

/// <summary>
/// One quest row of the menu: "name:", progress, reward and the completed mark; an unfinished daily quest offers the
/// switch button while a potion is held (the magic potion first). A switch spends the potion through the chain and
/// polls the quests until the quest is gone (at most 600 s).
/// </summary>
public sealed class MainMenuQuestView : QuestView
{
    public const int DefaultQuestReward = 3;
    public const int MutatedBirdQuestReward = 4;
    public const double SwitchTimeoutSeconds = 600;

    public Text? NameText { get; set; }

    public Text? ProgressText { get; set; }

    public Text? RewardText { get; set; }

    public GameObject? Toggle { get; set; }

    public Button? UpdateButton { get; set; }

    public Task? Switching { get; private set; }

    /// <summary>The potion a switch would spend now, or null when no switch is offered.</summary>
    public static Items? SwitchPotion(QuestProgress record, IReadOnlySet<Items> potions)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Completion is judged on the formatted values, the same comparison that sets the
        // completed mark in Render.
        var done = QuestList.FormatCurrentQuestProgress(record) == QuestList.FormatQuestProgressForCompletion(record);
        // Quest types numbered above 5 get no switch, whatever potions are held.
        if (done || (int)record.QuestType > 5)
        {
            return null;
        }

        return potions.Contains(Items.MagicPotion) ? Items.MagicPotion : potions.Contains(Items.Potion) ? Items.Potion : null;
    }

    public override void Render(QuestProgress data, BirdModel birdModel)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(birdModel);
        var current = QuestList.FormatCurrentQuestProgress(data);
        var target = QuestList.FormatQuestProgressForCompletion(data);
        Set(NameText, QuestList.MapQuestName(data.QuestType, data.ProgressForCompletion) + ":");
        Set(ProgressText, current + "/" + target);
        Set(RewardText, string.Create(CultureInfo.InvariantCulture, $"{(birdModel.IsMutated ? MutatedBirdQuestReward : DefaultQuestReward)}x"));
        Toggle?.SetActive(current == target);
        if (UpdateButton is null)
        {
            return;
        }

        // A row can be rendered repeatedly; without this, older listeners would stay and one click
        // would start a switch for each earlier render.
        UpdateButton.OnClick.RemoveAllListeners();
        var potion = SwitchPotion(data, App.Services.Get<QuestChangeState>().GetPotionsCache());
        UpdateButton.GameObject.SetActive(potion is not null);
        if (potion is { } p)
        {
            // The click spends the potion chosen at this render, even if the potions cache has
            // changed since.
            UpdateButton.OnClick.AddListener(() => Switching = Switch(data, birdModel, p));
        }
    }

    private async Task Switch(QuestProgress record, BirdModel bird, Items potion)
    {
        // Hidden before the first await, so a second click cannot start another switch while the
        // transaction runs.
        UpdateButton?.GameObject.SetActive(false);
        App.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Call ActivateQuestSwitcher, item {potion:F}, collection: {bird.BirdType}, birdId: {bird.BirdId}, quest: {record.OrderId}"));
        var done = await App.Services.Get<IMenuContracts>().ActivateQuestSwitcher(potion, bird.BirdType, bird.BirdId, record.OrderId);
        if (IsDestroyed)
        {
            return;
        }

        // A refused activation, which is also what NoChainContracts answers, brings the button
        // back for another try.
        if (!done)
        {
            UpdateButton?.GameObject.SetActive(true);
            return;
        }

        var type = record.QuestType;
        var start = App.Time.UnscaledTime;
        // The limit is checked between polls, so with five seconds between them there are at most
        // about 120 requests.
        while (!IsDestroyed && App.Time.UnscaledTime - start < SwitchTimeoutSeconds)
        {
            var quests = await App.Services.Get<UserManager>().GetQuests(bird.Id ?? string.Empty);
            if (IsDestroyed)
            {
                return;
            }

            // A null answer or null list proves nothing, so polling goes on; null entries in the
            // list match no type.
            if (quests?.QuestsProgress is { } list && !list.Any(q => q?.QuestType == type))
            {
                App.Services.Get<QuestChangeState>().SendQuestChangedEvent(bird);
                return;
            }

            await Task.Delay(TimeSpan.FromSeconds(5));
        }
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
