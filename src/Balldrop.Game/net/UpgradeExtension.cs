using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>Reads the upgrade check's reply and decides whether login goes ahead.</summary>
public static class UpgradeExtension
{
    public const string UpgradeStr = "upgrade";
    public const string URLStr = "url";
    public const string VersionStr = "version";

    public static bool IsExistUpgradeData(JsonNode? data) => GameTool.JsonHasKey(data, UpgradeStr);

    /// <summary>
    /// A forced upgrade stops at the update dialog; anything else logs in. A desktop build has no hot
    /// update, and a reply without the member would otherwise leave the login screen stuck, so both log in too.
    /// </summary>
    public static bool ParseUpgradeData(JsonNode? data)
    {
        bool exists = IsExistUpgradeData(data);
        var type = (UpgradeType)JsonTool.GetInt(data, UpgradeStr, 0);
        if (type == UpgradeType.ForceUpgrade)
        {
            string url = JsonTool.GetString(data, URLStr, "") ?? "";
            TipsController.ShowContent("更新啦", "为了更好的体验游戏内容，请更新到最新版本", "去更新", false,
                _ => NativeUtilManager.Shared().OpenURL(url), false);
            return true;
        }
        APIManager.Shared().Login();
        return exists;
    }
}
