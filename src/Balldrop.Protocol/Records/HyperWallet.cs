/*
 * Carries the player's wallet state inside the login reply, where it may be null.
 */
namespace MyJsonData;

public class HyperWallet
{
    public string? email;
    public int validate;
    public int account_ready;
}
