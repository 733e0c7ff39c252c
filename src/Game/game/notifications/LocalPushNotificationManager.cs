using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The player's choice about reminder notifications ("notificationsEnabled" in the preferences
/// store: 1 allowed, 0 refused, absent not asked), the game's notification channel, and three
/// reminders 10, 20 and 30 days ahead, rescheduled at every start while allowed, so they only
/// fire after that long without a start. Fire times are kept inside the waking hours.
/// </summary>
public class LocalPushNotificationManager : MonoSingleton<LocalPushNotificationManager>, IReminderSettings
{
    public enum PushNotifType
    {
        UPDATE = 0,
    }

    public const string notificationsEnabledKey = GameManagerDataCollectionState.notificationsEnabledKey;
    public const string androidLocalNotificationsChannelID = "ostrelLocalNotifs";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";

    public const string ReminderTitle = "Ostrel Volley";
    public const string ReminderText = "New update available!";
    public const string SmallIcon = "small_icon_0";
    public const string LargeIcon = "large_icon_1";

    public const string ObjectName = "LocalPushNotificationManager";

    /// <summary>Hours ahead of the three reminders: 10, 20 and 30 days.</summary>
    public static readonly int[] ReminderHours = { 240, 480, 720 };

    /// <summary>Earliest hour of the day a reminder may fire.</summary>
    public int notificationTimeLimitMorning = 8;

    /// <summary>Latest hour of the day a reminder may fire (the whole hour counts).</summary>
    public int notificationTimeLimitEvening = 22;

    /// <summary>Designer switch: off, no channel is registered and nothing is scheduled.</summary>
    public bool localNotificationsEnabled;

    /// <summary>Set when the choice is stored through <see cref="AcceptNotifications"/>.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public static bool registerCheckDoneThisSession
#pragma warning restore IDE1006
    {
        get => GameStartServices.Current.RegisterCheckDoneThisSession;
        set => GameStartServices.Current.RegisterCheckDoneThisSession = value;
    }

    private readonly List<LocalNotification> missedReminders = new();

    /// <summary>Reminders that came due while the game was closed, until the main menu has shown them.</summary>
    public IReadOnlyList<LocalNotification> MissedReminders => missedReminders;

    /// <summary>Creates the manager, optionally under a parent; <paramref name="configure"/> runs before its creation step.</summary>
    public static LocalPushNotificationManager Initialize(Transform? parent = null, Action<LocalPushNotificationManager>? configure = null)
    {
        using (World.Current.BeginConstruction())
        {
            var go = new GameObject(ObjectName);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, keepWorld: false);
            }

            var manager = go.AddComponent<LocalPushNotificationManager>();
            configure?.Invoke(manager);
            return manager;
        }
    }

    /// <summary>Whether the player has answered; only then is the permission dialog not shown.</summary>
    public bool GetSavedNotificationPermissionExists() => Preferences.HasKey(notificationsEnabledKey);

    /// <summary>Whether the stored answer allows reminders; not asked counts as refused.</summary>
    public bool GetSavedNotificationPermissionState() => Preferences.GetInt(notificationsEnabledKey, 0) == 1;

    /// <summary>Stores the answer as 1 or 0 and writes the store at once.</summary>
    public void AcceptNotifications(bool value)
    {
        Preferences.SetInt(notificationsEnabledKey, value ? 1 : 0);
        Preferences.Save();
        registerCheckDoneThisSession = true;
    }

    /// <summary>Allows reminders and registers the channel; nothing while notifications are switched off.</summary>
    public static void RegisterForNotifications()
    {
        if (!SwitchedOn(out _))
        {
            return;
        }

        Preferences.SetInt(notificationsEnabledKey, 1);
        Preferences.Save();
        GameServices.LocalNotifications.RegisterChannel(new LocalNotificationChannel
        {
            id = androidLocalNotificationsChannelID,
            name = ChannelName,
            description = ChannelDescription,
            importance = LocalNotificationChannel.DefaultImportance,
        });
    }

    /// <summary>Replaces every reminder of the game by the three default ones.</summary>
    public void ScheduleDefaultNotifications()
    {
        if (!localNotificationsEnabled)
        {
            return;
        }

        ClearAllNotifications();
        foreach (var hours in ReminderHours)
        {
            ScheduleNotification(0, hours, ReminderTitle, ReminderText, PushNotifType.UPDATE);
        }
    }

    /// <summary>Schedules one reminder that far from now, moved into the waking hours.</summary>
    public static void ScheduleNotification(int minutes, int hours, string title, string message, PushNotifType noteType)
    {
        if (!SwitchedOn(out var manager))
        {
            return;
        }

        GameServices.LocalNotifications.SendNotification(new LocalNotification
        {
            title = title,
            text = message,
            smallIcon = SmallIcon,
            largeIcon = LargeIcon,
            fireTime = manager.FireTime(Clock.Current.Now, minutes, hours),
            channel = androidLocalNotificationsChannelID,
        });
    }

    /// <summary>Cancels every notification of the game, scheduled and shown.</summary>
    public static void ClearAllNotifications()
    {
        if (SwitchedOn(out _))
        {
            GameServices.LocalNotifications.CancelAllNotifications();
        }
    }

    /// <summary>The game has one kind of notification; there is nothing to pick out.</summary>
    public static void ClearNotificationOfType(PushNotifType notificationType)
    {
    }

    /// <summary>
    /// Local now plus the delay. Before the morning limit it moves forward to that hour; after the
    /// evening hour to 8 o'clock the next morning. Minutes and seconds are kept.
    /// </summary>
    public DateTime FireTime(DateTime localNow, int minutes, int hours)
    {
        var fireTime = localNow.AddHours(hours).AddMinutes(minutes);
        if (fireTime.Hour < notificationTimeLimitMorning)
        {
            fireTime = fireTime.AddHours(notificationTimeLimitMorning - fireTime.Hour);
        }
        else if (fireTime.Hour > notificationTimeLimitEvening)
        {
            fireTime = fireTime.AddHours(24 - fireTime.Hour).AddHours(8);
        }

        return fireTime;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!localNotificationsEnabled)
        {
            return;
        }

        // What came due while the game was closed, before this start replaces the reminders; the menu shows it.
        missedReminders.AddRange(GameServices.LocalNotifications.TakeDueNotifications());
        if (GetSavedNotificationPermissionState())
        {
            RegisterForNotifications();
        }
    }

    /// <summary>
    /// Shows, once, the reminders that came due while the game was closed: one notice per
    /// distinct title and text ("menuShowMissedReminder"). The main menu asks for it when it opens.
    /// </summary>
    public void ShowMissedReminders()
    {
        if (missedReminders.Count == 0)
        {
            return;
        }

        var shown = new HashSet<(string, string)>();
        foreach (var reminder in missedReminders)
        {
            if (shown.Add((reminder.title, reminder.text)))
            {
                MessageSystem.Broadcast(MSMessages.menuShowMissedReminder, reminder.title, reminder.text);
            }
        }

        missedReminders.Clear();
    }

    protected override void Update()
    {
        // A reminder that comes due while the game runs goes to the desktop's notifications.
        if (localNotificationsEnabled)
        {
            GameServices.LocalNotifications.ShowDueNotifications();
        }
    }

    protected override void Start()
    {
        if (GetSavedNotificationPermissionState())
        {
            ScheduleDefaultNotifications();
        }
    }

    private static bool SwitchedOn(out LocalPushNotificationManager manager)
    {
        manager = Instance!;
        return manager is not null && manager.localNotificationsEnabled;
    }
}
