namespace MyJsonData;

/// <summary>The "data" of binding a messaging-app account.</summary>
public class WeChatBindResponse : BaseResponce
{
    public int bind;
    public WeChatInfoData? info;
    public ExistData? exist;
}
