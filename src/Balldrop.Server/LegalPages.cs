using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Balldrop.Server;

/// <summary>
/// The game's terms of service and privacy policy, served beside the API under "legal/" so that the settings'
/// buttons open a page wherever the game's server runs. Plain pages, the same for everyone.
/// </summary>
public static class LegalPages
{
    public const string BasePath = "legal";

    private const string Terms = """
        <h1>Balldrop 用户协议</h1>
        <p>欢迎游玩 Balldrop。开始游戏即表示您同意本协议。</p>
        <p>游戏中的现金与金币奖励由游戏服务器根据游戏规则发放；提现需绑定账号并经过审核，审核未通过的金额将退回您的余额。</p>
        <p>请勿使用修改过的客户端、脚本或其他方式获取不正当收益；服务器不会为无法核实的数据发放奖励。</p>
        <p>我们可能根据运营需要调整活动与奖励，调整前会在游戏内提示。</p>
        """;

    private const string Privacy = """
        <h1>Balldrop 隐私政策</h1>
        <p>为提供游戏服务，我们保存：游戏账号编号、登录凭证的摘要、游戏进度与余额、广告观看记录，以及您主动提供的联系信息。</p>
        <p>设备标识仅用于识别本机上的游戏安装与统计广告效果，不会出售给第三方。</p>
        <p>如需查询或删除您的数据，请在设置中点击“联系我们”与我们联系。</p>
        """;

    public static void Map(WebApplication app)
    {
        var group = app.MapGroup(BasePath);
        group.MapGet("terms", () => Page("用户协议", Terms));
        group.MapGet("privacy", () => Page("隐私政策", Privacy));
    }

    private static IResult Page(string title, string body) => Results.Content(
        "<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>"
        + title + "</title></head><body style=\"max-width:40em;margin:2em auto;padding:0 1em;font-family:sans-serif;line-height:1.6\">"
        + body + "</body></html>", "text/html; charset=utf-8");
}
