/*
 * Returns the id itself as text, so "best" displays as "best".
 */
namespace Qorv;

public static class QORVLocalization
{
    public static string getString(string id) => id;
}
