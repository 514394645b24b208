namespace MyJsonData;

/// <summary>Daily sign-in state.</summary>
public class SiginInfo
{
    /// <summary>1 when the player may sign in today.</summary>
    public int can_sign;
    public int sign_days;
}
