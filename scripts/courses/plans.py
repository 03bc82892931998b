"""The levels laid out room by room, in play order after the straight ones, and the bonus levels among them."""
from courses import alley, office, sewer, shipyard


def main_levels():
    """(plan, what its props are) for each level of the default set, in play order."""
    return [make() for make in office.PLANS + shipyard.PLANS + sewer.PLANS + alley.PLANS]


def bonus_levels():
    return [make() for make in office.BONUS]
