using System.Collections.Frozen;

namespace Balldrop.Server;

/// <summary>
/// The parameters one endpoint takes, as route metadata that <see cref="ApiRequestFilter"/> checks: every
/// required one present, none the endpoint does not take, each in its format.
/// </summary>
/// <remarks>
/// The signature covers the text name=value&amp;name=value…, so a value holding "&amp;name=" reads the same as
/// two parameters. A fixed set of names closes that: folding a parameter into another's value removes a
/// name, which only an optional parameter may lack, and the one sorting just before each optional
/// parameter has a format without "&amp;".
/// </remarks>
public sealed class ApiParameters
{
    private readonly FrozenDictionary<string, ApiParameter> _byName;
    private readonly int _required;

    public IReadOnlyList<ApiParameter> All { get; }

    public ApiParameters(params IEnumerable<ApiParameter>[] groups)
    {
        var all = new List<ApiParameter>();
        foreach (var g in groups) all.AddRange(g);
        All = all;
        _byName = all.ToFrozenDictionary(p => p.Name, StringComparer.Ordinal);
        foreach (var p in all)
        {
            if (!p.Optional) _required++;
        }
    }

    /// <summary>Throws <see cref="ApiException"/> (<see cref="ApiCode.BadRequest"/>) unless the parameters are exactly this set's.</summary>
    public void Check(Dictionary<string, string> parameters)
    {
        int required = 0;
        foreach (var (name, value) in parameters)
        {
            if (!_byName.TryGetValue(name, out var p)) throw new ApiException(ApiCode.BadRequest, $"不接受参数 {name}");
            if (!p.Format.Accepts(value)) throw new ApiException(ApiCode.BadRequest, $"参数 {name} 格式错误");
            if (!p.Optional) required++;
        }
        if (required == _required) return;
        foreach (var p in All)
        {
            if (!p.Optional && !parameters.ContainsKey(p.Name)) throw new ApiException(ApiCode.BadRequest, $"缺少参数 {p.Name}");
        }
    }
}
