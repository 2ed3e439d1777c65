using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Services;

namespace Clearway.Game.Content.World;

/// <summary>The ad service and the retention notifications of the game scene, each on its own object.</summary>
public static class DeviceServices
{
    /// <summary>The id of the retention notifications' channel.</summary>
    public const string RetentionChannelId = "clearway-retention";

    /// <summary>Adds both to the scene being built.</summary>
    public static (AdService ads, NotificationManager notifications) Build(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ads = new GameObject("AdService", world).AddComponent<AdService>();
        var go = new GameObject("Notifications", world);
        var notifications = go.Attach(new NotificationManager
        {
            manager = go.AddComponent<LocalNotificationsManager>(),
            notificationChannelId = RetentionChannelId,
            notificationTexts = RetentionTexts(),
        });
        return (ads, notifications);
    }

    /// <summary>The notifications that bring a player back: a day, three days and a week after the last start.</summary>
    public static List<NotificationManager.notificationText> RetentionTexts() =>
    [
        new() { Heading = "Your runner is waiting!", Body = "The course is ready. Clear the way and win diamonds.", hours = 24 },
        new() { Heading = "Blocks in the way again", Body = "A fresh level is waiting for your aim. Come and knock them off!", hours = 72 },
        new() { Heading = "A new skin is close", Body = "Collect a few more diamonds and unlock a new look.", hours = 168 },
    ];
}
