namespace MyJsonData;

/// <summary>Reply of the message list; the messages themselves are read raw.</summary>
public class MsgListResponce : BaseResponce
{
    public List<RewardItem>? data;
}
