using System.Collections;
using Spindle.Platform.Services;

namespace Qorv;

public static partial class QORVUtil
{
    /// <summary>Base address of the publisher's configuration server (a build setting); empty when none.</summary>
    public static string ConfigServerAddress { get; set; } = "";

    /// <summary>
    /// The configuration server's address with path appended, or null (with an error line) when no address is set
    /// or the address is not https (plain http is allowed to loopback hosts only).
    /// </summary>
    public static string? getConfigServerUrl(string path)
    {
        var address = ConfigServerAddress?.Trim() ?? "";
        if (address.Length == 0)
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "no configuration server address set");
            return null;
        }
        if (!WebAddress.TryCheck(address, out _, out var problem))
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "configuration server address refused (", problem, "): ", address);
            return null;
        }
        return address.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    /// <summary>The configuration server's request form: did, package_name, channel, os.</summary>
    public static List<KeyValuePair<string, string>> getWebRequestParam(string? channel)
    {
        var did = DeviceID;
        var packageName = QORVManager.getGBConfigString("base_application_id");
        if (packageName is null)
        {
            try { packageName = Platform.Device.PackageId ?? ""; }
            catch (Exception e)
            {
                QORVLog(LOG_TYPE_ERROR, TAG, "package identifier unavailable: ", e.Message);
                packageName = "";
            }
        }
        var ch = channel ?? "";
        var form = new List<KeyValuePair<string, string>>
        {
            new("did", did),
            new("package_name", packageName),
            new("channel", ch),
            new("os", "Android"),
        };
        QORVLog(LOG_TYPE_DEBUG, TAG, "getWebRequestParam did ", did, " package_name ", packageName, " channel ", ch);
        return form;
    }

    /// <summary>Downloads url and saves the body to filename (below the data folder), replacing an earlier file.</summary>
    public static IEnumerator netRequest(string url, string filename)
    {
        QORVLog(LOG_TYPE_DEBUG, TAG, "Download url ", url);
        WebRequest? request = null;
        try { request = Platform.Web.Get(url); }
        catch (Exception e) { QORVLog(LOG_TYPE_ERROR, TAG, "RimbeloNetLoader netRequest error ", e.Message); }
        if (request is not null)
        {
            yield return request;
            QORVLog(LOG_TYPE_DEBUG, TAG, "Download url ", url, " return ");
            if (request.IsNetworkError || request.IsHttpError)
            {
                QORVLog(LOG_TYPE_ERROR, TAG, "RimbeloNetLoader netRequest error ", request.Error);
            }
            else
            {
                try
                {
                    Platform.DataFolder.WriteFile(filename, request.Body ?? []);
                    QORVLog(LOG_TYPE_DEBUG, TAG, "Download file save file ", filename);
                }
                catch (Exception e)
                {
                    QORVLog(LOG_TYPE_ERROR, TAG, "Download file save file ", filename, " failed: ", e.Message);
                }
            }
        }
        QORVLog(LOG_TYPE_DEBUG, TAG, "Download file return call");
    }
}
