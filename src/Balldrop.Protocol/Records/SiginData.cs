/*
 * Holds the sign-in rewards as one field per day, day_1 to day_7, each null until set.
 */
namespace MyJsonData;

/// <summary>The seven daily sign-in rewards.</summary>
public class SiginData
{
    public SiginDataItem? day_1;
    public SiginDataItem? day_2;
    public SiginDataItem? day_3;
    public SiginDataItem? day_4;
    public SiginDataItem? day_5;
    public SiginDataItem? day_6;
    public SiginDataItem? day_7;
}
