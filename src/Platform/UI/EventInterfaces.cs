using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Marks a component that receives pointer events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler { }

/// <summary>A pointer went down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down here came up, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Down and up on this same object, without a drag taking the pointer in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer came over this object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this object.</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A pointer went down over this drag handler; a drag may follow.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The dragging pointer moved.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The dragging pointer came up.</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The mouse wheel turned over this object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
