/*
 * Pins how culture and locale names turn into SystemLanguage values, and which numbers those
 * values have. Both tests are plain tables with no shared state.
 */
namespace Quarry.Engine.Tests.AppServices;

public sealed class SystemLanguagesTests
{
    /// <summary>
    /// Accepts .NET names ("en-US") and POSIX ones with an encoding or modifier ("de_DE@euro"). The
    /// region is ignored except for Chinese, where the script decides first: "zh-Hans-HK" is
    /// Simplified despite its region, "zh_TW" is Traditional by region, and bare "zh" stays
    /// Chinese. Null, empty, "C", "POSIX" and unlisted languages give Unknown rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("it-IT", SystemLanguage.Italian)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("pl-PL", SystemLanguage.Polish)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    public void FromCultureName_MapsLanguagePart(string? name, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromCultureName(name));
    }

    /// <summary>
    /// Samples spread over the enum catch an inserted or removed member: one added before English
    /// would move it from 10 to 11 and shift the later ones as well.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, 0)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.Hungarian, 18)]
    [InlineData(SystemLanguage.Russian, 30)]
    [InlineData(SystemLanguage.Vietnamese, 39)]
    [InlineData(SystemLanguage.ChineseSimplified, 40)]
    [InlineData(SystemLanguage.Unknown, 42)]
    public void Values_KeepThePlatformNumbering(SystemLanguage language, int index)
    {
        Assert.Equal(index, (int)language);
    }
}
