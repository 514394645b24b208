/*
 * Carries the messaging-app profile in a bind reply, both directly and inside ExistData; login
 * uses WeChatInfo instead.
 */
namespace MyJsonData;

public class WeChatInfoData
{
    public string? headimgurl;
    public string? nickname;
}
