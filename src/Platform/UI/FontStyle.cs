/*
 * Four separate styles, numbered so that BoldAndItalic (3) equals Bold (1) plus Italic (2).
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
