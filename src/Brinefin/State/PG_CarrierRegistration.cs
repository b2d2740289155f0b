using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.State;

/// <summary>
/// The carrier data of this session: what the configuration document's network section says, or the
/// registration an earlier start stored. A registered carrier player (user and billing) gets the
/// backend's own ads and score posts instead of the outside services'.
/// </summary>
public sealed class PG_CarrierRegistration
{
    public string CarrierId { get; set; } = "";
    public string CarrierName { get; set; } = "";
    public string Msisdn { get; set; } = "";
    public string MsisdnGetUrl { get; set; } = "";
    public bool User { get; set; }
    public bool Billing { get; set; }

    /// <summary>
    /// Takes the stored registration, if there is one, as this session's; it carries the device id it was
    /// made with, which then identifies the device to the game backend.
    /// </summary>
    public bool TryLoadStored(out string deviceId)
    {
        string storedCarrierName = Settings.GetString(PG_SettingsKeys.CarrierName, "");
        if (storedCarrierName.Length == 0)
        {
            User = false;
            Billing = false;
            CarrierName = "";
            deviceId = "";
            Log.Info("Telco Data Not Found");
            return false;
        }
        CarrierName = storedCarrierName;
        CarrierId = Settings.GetString(PG_SettingsKeys.CarrierId, "");
        Msisdn = Settings.GetString(PG_SettingsKeys.Msisdn, "");
        deviceId = Settings.GetString(PG_SettingsKeys.DeviceId, "");
        User = true;
        Billing = true;
        Log.Info("Telco Data Found");
        Log.Info("msisdn = " + Msisdn);
        return true;
    }

    /// <summary>Stores this session's registration with the device id it was made with, durably at once.</summary>
    public void Store(string deviceId)
    {
        Settings.SetString(PG_SettingsKeys.CarrierName, CarrierName);
        Settings.SetString(PG_SettingsKeys.CarrierId, CarrierId);
        Settings.SetString(PG_SettingsKeys.Msisdn, Msisdn);
        Settings.SetString(PG_SettingsKeys.DeviceId, deviceId);
        Settings.Save();
    }
}
