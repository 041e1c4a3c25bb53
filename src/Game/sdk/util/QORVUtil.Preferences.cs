/*
 * Reads and writes stored preferences, packaged file text and the device identifier through the
 * services that Bind supplies. Each access goes through Platform inside a try block, so an unbound
 * SDK and a failing service end the same way: the exception goes to QORVLog and the caller gets a
 * fallback (null, -1 or empty text) or, for a write, nothing. QORVLog itself writes nothing while
 * unbound, so such a failure then leaves no trace.
 */
namespace Qorv;

public static partial class QORVUtil
{
    /// <summary>Number of SDK starts so far; never negative.</summary>
    public static int AppRunCount
    {
        get
        {
            var n = getPreferenceInt(PREFERENCE_TAG_APPRUNCOUNT);
            // A missing key and a failed read both arrive as -1 and count as 0 starts.
            return n < 0 ? 0 : n;
        }
        set => setPreferenceInt(PREFERENCE_TAG_APPRUNCOUNT, value);
    }

    /// <summary>
    /// Null means either that the key is absent or that the read threw; only the second leaves an
    /// error line.
    /// </summary>
    public static string? getPreferenceString(string tag)
    {
        try
        {
            var prefs = Platform.Prefs;
            return prefs.HasKey(tag) ? prefs.GetString(tag) : null;
        }
        catch (Exception e)
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "getPreferenceString ", tag, " failed: ", e.Message);
            return null;
        }
    }

    /// <summary>
    /// A failed write is only logged, so a caller that must know whether the value was kept has to
    /// read it back.
    /// </summary>
    public static void setPreferenceString(string tag, string value)
    {
        try { Platform.Prefs.SetString(tag, value); }
        catch (Exception e) { QORVLog(LOG_TYPE_ERROR, TAG, "setPreferenceString ", tag, " failed: ", e.Message); }
    }

    /// <summary>The int under tag; -1 when the key is not stored.</summary>
    public static int getPreferenceInt(string tag)
    {
        try
        {
            var prefs = Platform.Prefs;
            // A stored -1 cannot be told from a missing key, nor from the failed read below.
            return prefs.HasKey(tag) ? prefs.GetInt(tag, -1) : -1;
        }
        catch (Exception e)
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "getPreferenceInt ", tag, " failed: ", e.Message);
            return -1;
        }
    }

    public static void setPreferenceInt(string tag, int value)
    {
        try { Platform.Prefs.SetInt(tag, value); }
        catch (Exception e) { QORVLog(LOG_TYPE_ERROR, TAG, "setPreferenceInt ", tag, " failed: ", e.Message); }
    }

    public static void delPreference(string tag)
    {
        try { Platform.Prefs.Delete(tag); }
        catch (Exception e) { QORVLog(LOG_TYPE_ERROR, TAG, "delPreference ", tag, " failed: ", e.Message); }
    }

    /// <summary>Whole text of a file of the packaged assets folder; null when it cannot be read.</summary>
    public static string? getStringFromStreamingAssets(string filename)
    {
        try
        {
            return Platform.Files.ReadStreamingAsset(filename);
        }
        catch (Exception e)
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "read packaged file ", filename, " failed: ", e.Message);
            return null;
        }
    }

    /// <summary>The platform's unique identifier of the device.</summary>
    public static string DeviceID
    {
        get
        {
            try { return Platform.Device.DeviceId ?? ""; }
            catch (Exception e)
            {
                QORVLog(LOG_TYPE_ERROR, TAG, "DeviceID failed: ", e.Message);
                return "";
            }
        }
    }
}
