/*
 * Carries four optional theme texts, delivered as users_theme in the login reply.
 */
namespace MyJsonData;

public class UserTheme
{
    public string? theme1;
    public string? theme2;
    public string? theme3;
    public string? theme4;
}
