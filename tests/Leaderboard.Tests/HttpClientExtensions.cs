using System.Net.Http.Headers;

namespace OstrelVolley.Leaderboard.Tests;

public static class HttpClientExtensions
{
    /// <summary>Sends the request with the player key as its bearer token.</summary>
    public static Task<HttpResponseMessage> PostAsync(this HttpClient http, string path, HttpRequestMessage request, string key)
    {
        request.RequestUri = new Uri(path, UriKind.Relative);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return http.SendAsync(request);
    }
}
