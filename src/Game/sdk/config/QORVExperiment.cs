using Spindle.Platform.Services;

namespace Qorv;

/// <summary>
/// The live A/B test the configuration server put this device in: its answers name the experiment and the variant in
/// two headers. The SDK keeps them in the preference store, so they hold across restarts, and hands them to the host
/// layer, which adds them to every analytics event. An answer without them ends the experiment for this device; a
/// failed request changes nothing. Class-wide only.
/// </summary>
public static class QORVExperiment
{
    public const string TAG = "QORVExperiment";
    public const string HEADER_EXPERIMENT = "X-Spindle-Experiment";
    public const string HEADER_VARIANT = "X-Spindle-Variant";
    public const string PREFERENCE_TAG_EXPERIMENT = "experiment";
    public const string PREFERENCE_TAG_VARIANT = "experiment_variant";
    /// <summary>Longest experiment or variant name taken.</summary>
    public const int MAX_NAME_LENGTH = 64;

    private static string? m_experiment;
    private static string? m_variant;

    /// <summary>The experiment this device is in, or null.</summary>
    public static string? experiment => m_experiment;

    /// <summary>Its variant, or null.</summary>
    public static string? variant => m_variant;

    /// <summary>Letters, digits, "_", "-" and "." (not first), at most <see cref="MAX_NAME_LENGTH"/>.</summary>
    public static bool isPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_NAME_LENGTH || name[0] == '.') return false;
        foreach (var c in name)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>At start-up: takes the stored experiment back and tells the host layer of it. Nothing stored: nothing happens.</summary>
    internal static void restore()
    {
        var name = QORVUtil.getPreferenceString(PREFERENCE_TAG_EXPERIMENT);
        var variant = QORVUtil.getPreferenceString(PREFERENCE_TAG_VARIANT);
        if (name is null && variant is null) return;
        if (!isPlainName(name) || !isPlainName(variant))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "stored experiment unreadable, dropped");
            QORVUtil.delPreference(PREFERENCE_TAG_EXPERIMENT);
            QORVUtil.delPreference(PREFERENCE_TAG_VARIANT);
            return;
        }
        m_experiment = name;
        m_variant = variant;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "experiment " + name + " variant " + variant + " (stored)");
        TellHost();
    }

    /// <summary>Reads the experiment of a configuration server answer; only an answer that came (no network or HTTP error) counts.</summary>
    internal static void take(WebRequest request)
    {
        if (!request.IsDone || request.IsNetworkError || request.IsHttpError) return;
        request.Headers.TryGetValue(HEADER_EXPERIMENT, out var name);
        request.Headers.TryGetValue(HEADER_VARIANT, out var variant);
        if (name is null && variant is null)
        {
            if (m_experiment is null) return;
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "experiment " + m_experiment + " ended");
            m_experiment = m_variant = null;
            QORVUtil.delPreference(PREFERENCE_TAG_EXPERIMENT);
            QORVUtil.delPreference(PREFERENCE_TAG_VARIANT);
            TellHost();
            return;
        }
        name = name?.Trim();
        variant = variant?.Trim();
        if (!isPlainName(name) || !isPlainName(variant))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "answer names no readable experiment and variant; kept " + (m_experiment is null ? "none" : m_experiment + " " + m_variant));
            return;
        }
        if (name == m_experiment && variant == m_variant) return;
        m_experiment = name;
        m_variant = variant;
        QORVUtil.setPreferenceString(PREFERENCE_TAG_EXPERIMENT, name!);
        QORVUtil.setPreferenceString(PREFERENCE_TAG_VARIANT, variant!);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "experiment " + name + " variant " + variant);
        TellHost();
    }

    private static void TellHost() => QORVManager.AJClass.CallStatic("setExperiment", null, m_experiment, m_variant);

    internal static void ResetForTests() => m_experiment = m_variant = null;
}
