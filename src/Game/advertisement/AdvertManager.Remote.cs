/*
 * Runs the fetch as a coroutine that posts a form, yields the request to its runner and reads the
 * answer when resumed, so the runner must not resume it before the request has ended. An answer is
 * checked for errors, size, UTF-8, equality with the stored copy and JSON, in that order, and then
 * goes to libInitByJConfig. A text that was applied is stored under the preference that
 * getInstance reads first. Observers hear through FetchEnded how it ended, also when no request
 * was sent.
 */
using System.Collections;
using System.Text;
using Spindle.Platform.Services;

namespace Qorv.advertisement;

public partial class AdvertManager
{
    public const string ADCONFIG_PATH = "/appserver/index.php/GetADConfig";

    /// <summary>
    /// Malformed bytes throw DecoderFallbackException here, where Encoding.UTF8 would put U+FFFD in
    /// their place and let an altered text be compared, applied and stored.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Fetches the advert configuration from the configuration server, applies it and stores it when applied.</summary>
    public IEnumerator updateRemoteConfig(string? channel)
    {
        // C# allows no yield return inside a try block with a catch, so sending and reading each
        // have their own try with the yield between them. A null url or an exception leaves
        // request null, which ends the coroutine below.
        WebRequest? request = null;
        try
        {
            var form = QORVUtil.getWebRequestParam(channel);
            var url = QORVUtil.getConfigServerUrl(ADCONFIG_PATH);
            Log(QORVUtil.LOG_TYPE_DEBUG, "updateRemoteConfig " + url);
            if (url is not null) request = QORVUtil.Platform.Web.PostForm(url, form);
        }
        catch (Exception e)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config netRequest error " + e.Message);
        }
        if (request is null)
        {
            AdvertObservation.Tell(o => o.FetchEnded(ADCONFIG_PATH, null, "not sent"));
            yield break;
        }
        AdvertObservation.Tell(o => o.FetchStarted(ADCONFIG_PATH, request.Url));
        yield return request;
        string outcome;
        try
        {
            QORVExperiment.take(request);
            outcome = HandleAdConfigAnswer(request);
        }
        catch (Exception e)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config error " + e.GetType().Name + ": " + e.Message);
            outcome = "failed: " + e.GetType().Name;
        }
        AdvertObservation.Tell(o => o.FetchEnded(ADCONFIG_PATH, request, outcome));
    }

    /// <summary>Applies the server's answer; returns what became of it (for observers).</summary>
    private string HandleAdConfigAnswer(WebRequest request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config netRequest error " + request.Error);
            return request.IsNetworkError ? "network error, nothing changed" : "error status, nothing changed";
        }
        var bytes = request.Body;
        if (bytes is null || bytes.Length == 0)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config error");
            return "empty answer";
        }
        if (bytes.Length > QORVManager.MAX_ANSWER_BYTES)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config error: answer too large (" + bytes.Length + " bytes)");
            return "answer too large";
        }
        string answer;
        try
        {
            // GetString would keep a byte order mark as U+FEFF. For EF BB BF 7B 7D skip is 3, and
            // the 2 bytes left decode to "{}".
            var skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            answer = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config error: answer is not UTF-8 text");
            return "answer not UTF-8";
        }
        var local = QORVUtil.getPreferenceString(QORVUtil.PREFERENCE_TAG_ADCONFIG);
        // An equal answer ends here before parsing, so the placements in use stay untouched.
        if (local is not null && local == answer)
        {
            Log(QORVUtil.LOG_TYPE_DEBUG, "get remote config same with local");
            return "same as the stored copy";
        }
        Log(QORVUtil.LOG_TYPE_DEBUG, "get remote config " + MaskConfigText(answer));
        var config = AdvertJson.ParseObject(answer, out var error, "get remote config");
        if (config is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "get remote config error " + error + "; nothing stored");
            return "not a JSON object";
        }
        // False does not mean unchanged: networks may have started and placements may have been
        // made before the failure. The stored copy is then left alone, so the next getInstance
        // call still reads the earlier text.
        var applied = libInitByJConfig(config);
        if (applied)
        {
            QORVUtil.setPreferenceString(QORVUtil.PREFERENCE_TAG_ADCONFIG, answer);
            QORVConfigHistory.record(AdvertConfigKind.Advert, AdvertConfigOrigin.Remote, answer);
        }
        AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Advert, AdvertConfigOrigin.Remote, applied));
        return applied ? "applied and stored" : "not applied";
    }
}
