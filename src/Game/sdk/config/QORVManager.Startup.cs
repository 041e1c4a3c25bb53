using Qorv.advertisement;

namespace Qorv;

public static partial class QORVManager
{
    private static bool m_ifInit;
    private static AdvertManager? m_adManager;

    /// <summary>Starts the SDK: counts the launch, applies the stored or packaged configuration, starts the mediation. False when already started.</summary>
    public static bool init()
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVManager init");
        if (m_ifInit) return false;
        QORVUtil.AppRunCount = QORVUtil.AppRunCount + 1;
        QORVExperiment.restore();

        var local = QORVUtil.getPreferenceString(QORVUtil.PREFERENCE_TAG_GBCONFIG);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVManager read localCFG ", local);
        var assets = QORVUtil.getStringFromStreamingAssets("gbcfg.json");

        string? chosen;
        if (!string.IsNullOrEmpty(local))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVManager read assetsCFG ", assets);
            chosen = local;
            if (!string.IsNullOrEmpty(assets))
            {
                var localChannel = ChannelOf(local, "stored configuration");
                var assetsChannel = ChannelOf(assets, "gbcfg.json");
                QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVManager read localChannel ", localChannel, " assetsChannel ", assetsChannel);
                if (!string.Equals(localChannel, assetsChannel, StringComparison.Ordinal))
                {
                    QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Init with diff channel local ", localChannel, " assets ", assetsChannel);
                    chosen = assets;
                }
            }
        }
        else
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "QORVManager read localCFG null use assets ", assets);
            chosen = assets;
        }

        if (string.IsNullOrEmpty(chosen))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "Can not find gbcfg.json");
            AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Global, AdvertConfigOrigin.None, false));
        }
        else
        {
            var origin = ReferenceEquals(chosen, local) ? AdvertConfigOrigin.Stored : AdvertConfigOrigin.Packaged;
            var applied = readGbConfig(chosen);
            if (!applied && origin == AdvertConfigOrigin.Stored && !string.IsNullOrEmpty(assets))
            {
                // An unreadable stored copy must not leave the app without configuration.
                QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "stored configuration unreadable, using gbcfg.json");
                origin = AdvertConfigOrigin.Packaged;
                chosen = assets;
                applied = readGbConfig(assets);
            }
            if (applied) QORVConfigHistory.record(AdvertConfigKind.Global, origin, chosen);
            AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Global, origin, applied));
        }

        try
        {
            m_adManager = QORVUtil.Mediation.Start(m_appname, m_appdesc, m_ifDebug);
        }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "mediation start failed: ", e.Message);
        }
        m_ifInit = true;
        return true;
    }

    /// <summary>The "channel" text of a configuration text; null when missing or when the text is not a JSON object.</summary>
    private static string? ChannelOf(string text, string what)
    {
        var obj = QORVJson.TryParseObject(text, out var error);
        if (obj is null)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "read channel of ", what, " failed: ", error);
            return null;
        }
        return obj.TryGetPropertyValue("channel", out var node) ? QORVJson.ScalarText(node) : null;
    }

    public static bool ifInit => m_ifInit;
}
