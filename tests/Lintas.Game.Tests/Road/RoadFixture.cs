/*
 * Builds the driving scene that the road tests share: a bus rig, the managers, the HUD and
 * dialogs, and fakes for sound and permissions. Make puts the fakes and the saved money in place
 * first, then creates the managers while the bus is being wired, and returns them all after one
 * frame.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Tests.Bus;
using Lintas.Game.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Services;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Road;

/// <summary>The bus rig with the driving scene's managers and the real HUD and dialogs around it.</summary>
internal sealed class RoadRig
{
    public required BusRig Rig { get; init; }
    public required MoneyManager Money { get; init; }
    public required UIManager Ui { get; init; }
    public required SPBUManager Spbu { get; init; }
    public required VideoAdsManager Video { get; init; }
    public required RecordingSoundLibrary Sounds { get; init; }

    public static RoadRig Make(TestHost host, int money = 10000)
    {
        var sounds = new RecordingSoundLibrary();
        SoundLibrary.Current = sounds;
        var permissions = new FakePermissions();
        permissions.Granted.Add(MoneyManager.WRITE_STORAGE_PERMISSION);
        DeviceServices.Permissions = permissions;
        // Has to be stored before MoneyManager is created, so that the manager starts from this
        // amount.
        Lintas.Platform.Storage.SaveStore.Current.Save(money, MoneyManager.MONEY_KEY);
        MoneyManager m = null!;
        UIManager ui = null!;
        SPBUManager spbu = null!;
        VideoAdsManager video = null!;
        // The wire callback assigns the four null locals, so it must have run by the time
        // BusRig.Make returns; the HUD is built last because it takes the managers as arguments.
        var rig = BusRig.Make(host, wire: b =>
        {
            b.vehicle = b.GetComponent<Lintas.Platform.Vehicles.VehicleController>();
            var managers = new GameObject("managers");
            managers.AddComponent<GameManager>().busElementAssistantInstance = b;
            m = managers.AddComponent<MoneyManager>();
            ui = managers.AddComponent<UIManager>();
            spbu = managers.AddComponent<SPBUManager>();
            video = managers.AddComponent<VideoAdsManager>();
            DrivingHudBuilder.Build(b, m, ui, spbu);
        });
        host.Step();
        return new RoadRig { Rig = rig, Money = m, Ui = ui, Spbu = spbu, Video = video, Sounds = sounds };
    }

    /// <summary>Listeners on the rewarded-video event now.</summary>
    public static int VideoListeners
    {
        get
        {
            // The event's backing field is private, so it is read by reflection under its literal
            // name; renaming the field means changing this string too. A null delegate, meaning no
            // listeners, counts as 0.
            var f = typeof(VideoAdsManager).GetField("videoFinish", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
            return (f?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        }
    }
}
