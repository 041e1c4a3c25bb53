namespace Spindle.App.Hosting;

/// <summary>Build settings the app host reads (from <c>--set</c> or the build settings).</summary>
public static class BuildSettingKeys
{
    public const string AppVersion = "app_version";
    public const string PackageId = "package_id";
    public const string DefaultAppVersion = "1.0.0";
    public const string DefaultPackageId = "com.spindle.game";
}
