/*
 * Moves the carrier registration between Settings and the shared state's fields. The stored
 * carrier name alone decides whether a registration exists, so saving with an empty carrierName
 * makes the next load report none.
 */
using Engine;

namespace Brinefin;

public sealed partial class PG_GameState
{
    /// <summary>Takes the stored carrier registration, if there is one, as this session's identification.</summary>
    public void LoadTelcoInfo()
    {
        string storedCarrierName = Settings.GetString(PG_SettingsKeys.CarrierName, "");
        if (storedCarrierName.Length == 0)
        {
            // Only the flags and the name are cleared; carrierId, msisdn and deviceId keep what
            // they held.
            telcoUser = false;
            telcoBilling = false;
            carrierName = "";
            Log.Info("Telco Data Not Found");
            return;
        }
        carrierName = storedCarrierName;
        carrierId = Settings.GetString(PG_SettingsKeys.CarrierId, "");
        msisdn = Settings.GetString(PG_SettingsKeys.Msisdn, "");
        // Replaces the identifier that InitializeNetworkParameters took from Application.
        deviceId = Settings.GetString(PG_SettingsKeys.DeviceId, "");
        telcoUser = true;
        telcoBilling = true;
        Log.Info("Telco Data Found");
        Log.Info("msisdn = " + msisdn);
    }

    public void SaveTelcoInfo()
    {
        Settings.SetString(PG_SettingsKeys.CarrierName, carrierName);
        Settings.SetString(PG_SettingsKeys.CarrierId, carrierId);
        Settings.SetString(PG_SettingsKeys.Msisdn, msisdn);
        Settings.SetString(PG_SettingsKeys.DeviceId, deviceId);
        Settings.Save();
    }
}
