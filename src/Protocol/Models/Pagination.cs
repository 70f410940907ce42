/*
 * Carries a page number and a limit, both 0 until set.
 */
namespace Utils.Models.Responses;

public class Pagination
{
    public int Page { get; set; }

    public int Limit { get; set; }
}
