namespace Qorv.advertisement;

/// <summary>A configuration value the mediation cannot use; stops applying the configuration it belongs to.</summary>
internal sealed class AdvertConfigException(string message) : Exception(message);
