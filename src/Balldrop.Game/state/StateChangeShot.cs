using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>A closed journal section, or several joined: its commands between two snapshots.</summary>
public class StateChangeShot
{
    public StateMachineShot? mBeginShot;
    public StateMachineShot? mEndShot;
    /// <summary>The segments joined with ",".</summary>
    public string mCommand = "";
    public int mBeginIndex;
    public int mEndIndex;
    /// <summary>Server seconds when the first section was opened.</summary>
    public long mBeginTime;
    /// <summary>Advertisement records by the change index of the command they belong to.</summary>
    public Dictionary<int, List<string>> mAds = new();

    /// <summary>
    /// The advertisement records as one JSON object (key: change index, value: the record's four
    /// strings); none when there is no record, so that it is sent as the empty string.
    /// </summary>
    public JsonObject? GetAdInfo()
    {
        if (mAds.Count == 0)
            return null;
        var info = new JsonObject();
        foreach (var (index, record) in mAds)
        {
            var values = new JsonArray();
            foreach (string value in record)
                values.Add(value);
            info[index.ToString(System.Globalization.CultureInfo.InvariantCulture)] = values;
        }
        return info;
    }

    /// <summary>The JSON text of <see cref="GetAdInfo"/>, the empty string without records.</summary>
    public string GetAdInfoText() => GetAdInfo()?.ToJsonString() ?? "";
}
