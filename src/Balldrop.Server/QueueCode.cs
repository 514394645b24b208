/*
 * Maps 0–25 to 'a'–'z' and 26–51 to 'A'–'Z' (39 + 26 = 65).
 */
namespace Balldrop.Server;

internal static class QueueCode
{
    public static char IndexToChar(int i) => i < 26 ? (char)('a' + i) : (char)(39 + i);
}
