namespace MyJsonData;

/// <summary>The linked messaging-app account; absent or without avatar when not linked.</summary>
public class WeChatInfo
{
    public string? nickname;
    /// <summary>Avatar address.</summary>
    public string? headimgurl;
}
