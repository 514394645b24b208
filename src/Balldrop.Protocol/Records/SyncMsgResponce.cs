namespace MyJsonData;

/// <summary>The whole reply of a sync request.</summary>
public class SyncMsgResponce : BaseResponce
{
    public SyncData? data;
}
