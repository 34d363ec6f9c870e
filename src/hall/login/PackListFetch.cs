using System.Collections;
using System.Globalization;
using Assets.Code;
using Assets.Code.Default;
using Engine;
using Engine.Platform;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The login scene's fetch of every sub-game's pack list: per game the part count, and per part its
/// address, MD5 and size, into the settings store. A part whose MD5 changed loses its old pack file, so
/// that its tile downloads it anew.
/// </summary>
public static class PackListFetch
{
    /// <summary>
    /// Asks the web API for the pack list of each game with an update name, one after the other. A failed
    /// request, an empty body or a refusal is logged and the next game is asked; a list that cannot be
    /// stored ends the routine there, before the prefetcher is called.
    /// </summary>
    public static IEnumerator Run()
    {
        var version = Application.Version;
        var names = Config.UPDATE_GAME_NAME;
        for (var i = 0; i < names.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            var url = WebClient.GetUpdateData(names[i], Login.UpdatePlatform, version);
            Log.Info("[更新请求] 请求地址: " + url);
            HttpResponse? response = null;
            yield return RecordRequest.Get(url, r => response = r, Login.UpdateTimeoutSeconds);
            if (response is not { IsSuccess: true })
            {
                Log.Error(Format("[更新请求失败] Index: {0}, 错误: {1}", i,
                    response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
                continue;
            }
            var body = response.Text;
            if (string.IsNullOrWhiteSpace(body))
            {
                Log.Error(Format("[更新数据为空] Index: {0}, URL: {1}", i, url));
                continue;
            }
            var reply = ReturnData.Format(body);
            if (reply.DataType != ReturnData.ReturnDataType.Success)
            {
                Log.Warning(Format("[服务端返回失败] Index: {0}, URL: {1}, Message: {2}", i, url, reply.Message));
                continue;
            }
            try
            {
                StorePackList(i, reply.Data);
            }
            catch (InvalidDataException ex)
            {
                Log.Error(Format("[更新数据错误] Index: {0}, URL: {1}, 错误: {2}", i, url, ex.Message));
                yield break;
            }
        }
        Log.Info("[GetUpdateData 完成]");
        BundlePrefetcher.StartPrefetch();
    }

    /// <summary>Stores one game's pack list; a part whose pack file is on disk and whose MD5 changed loses that file.</summary>
    private static void StorePackList(int game, JToken? data)
    {
        if (data is not JArray list) throw new InvalidDataException("the pack list is not an array");
        var prefs = GlobalPlayerPrefsUtils.Instance;
        prefs.SetGameDownPackageNum(game, list.Count);
        foreach (var entry in list)
        {
            if (entry is not JObject part) throw new InvalidDataException("a pack-list entry is not an object");
            var path = Text(part, "Path") ?? throw new InvalidDataException("a pack-list entry has no Path");
            var md5 = Text(part, "MD5") ?? "";
            var size = Text(part, "Size") ?? "";
            var id = Context.GetPackIDForUrl(path);
            if (Context.IsHasGamePath(game, id) && !string.Equals(md5, prefs.GetGameDownMd5(game, id), StringComparison.Ordinal))
            {
                Log.Info(Format("[资源变更] i:{0}, id:{1}, 清除旧资源", game, id));
                Context.DelGamePath(game, id);
            }
            prefs.SetGameDownUrl(game, id, path);
            prefs.SetGameDownMd5(game, id, md5);
            prefs.SetGameDownSize(game, id, size);
        }
        Log.Info(Format("[更新成功] Index: {0}, 包数: {1}", game, list.Count));
    }

    /// <summary>A member as text; none when it is missing or null.</summary>
    private static string? Text(JObject entry, string key) =>
        entry.TryGetValue(key, StringComparison.Ordinal, out var value) && value.Type != JTokenType.Null
            ? ValueConvertExtend.ConvertValue<string?>(value, null)
            : null;

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
