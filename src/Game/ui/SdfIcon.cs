namespace ZentryStrike.Game.UI;

/// <summary>The icons the game draws as vector shapes (see <see cref="SdfIcons"/>).</summary>
public enum SdfIcon { Coin, Heart, Shield, Skull, Head, Crosshair, Lock, Play, Pause, Gear, Arrow, Star, Check, Cross, Mail, Sound, Music, Blood, Vibration, Chart, List, Home, Retry, Gun, Link }
