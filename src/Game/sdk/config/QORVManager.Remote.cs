/*
 * Fetches the global configuration from the server as a coroutine and then runs the mediation's
 * own configuration update, whatever became of the fetch. An answer passes checks of status, size,
 * encoding and difference from the stored copy before readGbConfig applies it. Only an applied
 * answer is recorded in the history, stored and handed to the host. Observers are told of the
 * start of a request that was sent, of the end of each run's fetch, and of whether a new text was
 * applied.
 */
using System.Collections;
using System.Text;
using Qorv.advertisement;
using Spindle.Platform.Services;

namespace Qorv;

public static partial class QORVManager
{
    /// <summary>
    /// Serves both as the request path and as the name under which observers see the fetch.
    /// </summary>
    public const string GBCONFIG_PATH = "/appserver/index.php/GetGBConfig";

    /// <summary>Largest server answer accepted as a configuration.</summary>
    internal const int MAX_ANSWER_BYTES = 1 << 20;

    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in, so a damaged answer is
    /// refused and not stored in altered form.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Fetches a newer global configuration, then runs the mediation's advert configuration update.</summary>
    public static IEnumerator updateRemoteConfig() => new GuardedRoutine(UpdateRemoteConfigSteps(), TAG);

    private static IEnumerator UpdateRemoteConfigSteps()
    {
        var form = QORVUtil.getWebRequestParam(m_channel);
        var url = QORVUtil.getConfigServerUrl(GBCONFIG_PATH);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "updateRemoteConfig " + url);

        WebRequest? request = null;
        if (url is not null)
        {
            // Only the sending sits in the try, because C# allows no yield return inside a try
            // that has a catch.
            try { request = QORVUtil.Platform.Web.PostForm(url, form); }
            catch (Exception e) { QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config netRequest error " + e.Message); }
        }
        if (request is not null)
        {
            AdvertObservation.Tell(o => o.FetchStarted(GBCONFIG_PATH, request.Url));
            // Hands the request to whatever runs the coroutine; the steps below read its result
            // and rely on it being finished on resumption.
            yield return request;
            // Comes before the body is judged, so the experiment headers count even when the
            // configuration is unchanged or refused.
            QORVExperiment.take(request);
            var outcome = HandleGbConfigAnswer(request);
            AdvertObservation.Tell(o => o.FetchEnded(GBCONFIG_PATH, request, outcome));
        }
        else AdvertObservation.Tell(o => o.FetchEnded(GBCONFIG_PATH, null, "not sent"));

        IEnumerator? advertUpdate = null;
        // Creates the update routine only; its steps run when it is yielded below. Without a
        // manager the default port gives null and the step is skipped.
        try { advertUpdate = QORVUtil.Mediation.Update(m_adManager, m_channel); }
        catch (Exception e) { QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "advert configuration update failed: " + e.Message); }
        if (advertUpdate is not null)
            yield return new GuardedRoutine(advertUpdate, TAG);
    }

    /// <summary>Applies the server's answer; returns what became of it (for observers).</summary>
    private static string HandleGbConfigAnswer(WebRequest request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config netRequest error " + request.Error);
            return request.IsNetworkError ? "network error, nothing changed" : "error status, nothing changed";
        }
        var local = QORVUtil.getPreferenceString(QORVUtil.PREFERENCE_TAG_GBCONFIG);
        var bytes = request.Body;
        if (bytes is null || bytes.Length == 0)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config error");
            return "empty answer";
        }
        // The limit is 1,048,576 bytes, checked before decoding so that an oversized answer is
        // never turned into text.
        if (bytes.Length > MAX_ANSWER_BYTES)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config error: answer too large (" + bytes.Length + " bytes)");
            return "answer too large";
        }
        string body;
        try
        {
            // GetString keeps a byte order mark as a character, which would make the text differ
            // from a stored copy without one. An answer of just the mark becomes empty text and is
            // caught below.
            var skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            body = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config error: answer is not UTF-8 text");
            return "answer not UTF-8";
        }
        if (body.Length == 0)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config error");
            return "empty answer";
        }
        // An exact text comparison: a change in spacing alone counts as a new configuration and is
        // applied.
        if (local == body)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "get remote config same with local");
            return "same as the stored copy";
        }
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "get remote config " + body);
        // Applied before it is stored, so a refused text never replaces the stored copy; the same
        // answer would be tried again at the next fetch.
        if (!readGbConfig(body))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "get remote config error: answer not applied, stored copy kept");
            AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Global, AdvertConfigOrigin.Remote, false));
            return "not applied";
        }
        QORVConfigHistory.record(AdvertConfigKind.Global, AdvertConfigOrigin.Remote, body);
        AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Global, AdvertConfigOrigin.Remote, true));
        QORVUtil.setPreferenceString(QORVUtil.PREFERENCE_TAG_GBCONFIG, body);
        GetAndroidJavaClass().CallStatic("setGBConfig", null, body);
        return "applied, stored and handed to the host";
    }
}
